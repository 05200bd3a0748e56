namespace Quenvale.Host.Scene;

/// <summary>
/// A component with one live instance reached through <see cref="Instance"/>. The instance is set
/// when the component is created and cleared when it is destroyed; a second instance created while
/// one lives replaces it in the accessor (the newest scene's manager wins), unless the subclass
/// decides otherwise in <see cref="OnCreated"/>.
/// </summary>
/// <typeparam name="T">The concrete manager type.</typeparam>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>The live instance, or null when none exists.</summary>
    public static T? Instance { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated() => Instance = (T)this;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
