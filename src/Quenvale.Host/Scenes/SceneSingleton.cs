using Quenvale.Host.Session;

namespace Quenvale.Host.Scenes;

/// <summary>
/// A component with one live instance per host, reached through <see cref="Instance"/>. The instance
/// is set when the component is created and cleared when it is destroyed; a second instance created
/// while one lives replaces it in the accessor (the newest scene's manager wins), unless the subclass
/// decides otherwise in <see cref="OnCreated"/>.
/// </summary>
/// <typeparam name="T">The concrete manager type.</typeparam>
/// <remarks>The accessor reads the session of the host running on the calling thread, so each host sees only its own manager.</remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>The live instance of the current host, or null when none exists (or no host runs on this thread).</summary>
    public static T? Instance => HostSession.CurrentOrNull?.Get<LiveInstance<T>>().Value;

    /// <inheritdoc />
    protected override void OnCreated() => Host.Session.Get<LiveInstance<T>>().Value = (T)this;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        var live = Host.Session.Get<LiveInstance<T>>();
        if (ReferenceEquals(live.Value, this)) live.Value = null;
    }
}
