namespace Quenvale.Host.Scenes;

/// <summary>
/// Marks a component field that template copies leave alone: a new copy starts with the field as
/// its constructor leaves it, and a reused copy keeps the value it had in its last life. For what a
/// component makes once for itself and reuses (a renderer's own material), never for state that a
/// fresh copy must not see.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptByCopyAttribute : Attribute;
