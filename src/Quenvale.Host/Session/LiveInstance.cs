namespace Quenvale.Host.Session;

/// <summary>A session's slot for the live instance of <typeparamref name="T"/> (a manager's <c>Instance</c>).</summary>
/// <remarks>Each type has its own slot, so a component keeps <c>Instance</c> without being a <see cref="Scenes.SceneSingleton{T}"/>.</remarks>
public sealed class LiveInstance<T> where T : class
{
    /// <summary>The live instance, or null.</summary>
    public T? Value { get; set; }
}
