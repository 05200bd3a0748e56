namespace Quenvale.Host.Scenes;

/// <summary>The progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    internal SceneDefinition Definition { get; }

    /// <summary>0 while the load waits, 1 once the scene is loaded.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is loaded.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Raised on the main thread when the scene is loaded.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
