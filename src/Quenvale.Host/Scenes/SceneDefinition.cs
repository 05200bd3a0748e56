namespace Quenvale.Host.Scenes;

/// <summary>
/// How to build a scene: its build index, its name, and the code or data loader that creates its
/// objects. While <see cref="Build"/> runs the scene is not live, so components added there get
/// their notifications only after the whole scene exists, in creation order.
/// </summary>
/// <param name="BuildIndex">The scene's number in the build list (0, 1, 2, …).</param>
/// <param name="Name">The scene's name.</param>
/// <param name="Build">Creates the scene's objects.</param>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
