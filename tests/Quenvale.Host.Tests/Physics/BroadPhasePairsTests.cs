using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;
using static Quenvale.Host.Tests.Physics.PhysicsScene;

namespace Quenvale.Host.Tests.Physics;

/// <summary>
/// The engine's pair table holds only pairs whose layers collide and is kept to the size its pairs
/// need; neither may lose a pair that touches.
/// </summary>
public sealed class BroadPhasePairsTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public enum LayerChange { ObjectLayer, LayerMatrix }

    // The ball rests inside the trigger, so neither leaves its box in the tree and the engine would
    // never look for their pair again by itself.
    [Theory]
    [InlineData(LayerChange.ObjectLayer)]
    [InlineData(LayerChange.LayerMatrix)]
    public void Layers_made_to_collide_between_steps_meet_at_the_next_step(LayerChange change)
    {
        _scene.Host.Physics.SetLayerCollision(3, 6, false);
        var gate = _scene.Box("gate", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, layer: 6);
        var ball = _scene.Ball("ball", Vector3.Zero, Vector3.Zero, layer: 3);

        _scene.Run.Step(10);
        Assert.Empty(JournalOf(gate).Lines);

        if (change == LayerChange.ObjectLayer) ball.Layer = 4;
        else _scene.Host.Physics.SetLayerCollision(3, 6, true);
        _scene.Run.Step(2);

        Assert.Equal(["enter ball"], JournalOf(gate).Lines);
        Assert.Equal(["enter gate"], JournalOf(ball).Lines);
        // The rebuilt table is kept small as well.
        Assert.InRange(_scene.Host.Physics.PairTableSize.Slots, 1, BroadPhasePairs.MinimumSlots);
    }

    [Fact]
    public void Layers_made_not_to_collide_stop_meeting_at_the_next_step()
    {
        var gate = _scene.Box("gate", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, layer: 6);
        var ball = _scene.Ball("ball", Vector3.Zero, Vector3.Zero, layer: 3);
        _scene.Run.Step(3);
        Assert.Equal(["enter ball"], JournalOf(gate).Lines);

        _scene.Host.Physics.SetLayerCollision(3, 6, false);
        _scene.Run.Step(3);

        Assert.Equal(["enter ball", "exit ball"], JournalOf(gate).Lines);
        Assert.Equal(["enter gate", "exit gate"], JournalOf(ball).Lines);
    }

    [Fact]
    public void The_pair_table_shrinks_to_its_pairs_after_a_crowd_is_gone_and_grows_again_for_the_next()
    {
        var physics = _scene.Host.Physics;
        Assert.True(physics.PairTableResizable, "the engine's pair table could not be reached");

        var crowd = Crowd(60);
        _scene.Run.Step(1);
        var (crowded, crowdPairs) = physics.PairTableSize;
        Assert.True(crowdPairs > 1000, $"{crowdPairs} pairs in a crowd of 60 balls");
        Assert.True(crowded >= 2 * crowdPairs);

        // The engine prunes pairs of removed shapes over 128 steps.
        foreach (var ball in crowd.Skip(2)) SceneObject.Destroy(ball);
        _scene.Run.Step(130);
        var (slots, pairs) = physics.PairTableSize;
        Assert.InRange(pairs, 0, 1);
        // A table is resized once it holds four times the slots its pairs need (never below the
        // floor); where the pruning stops between two resizes decides whether it ends at the floor
        // or one doubling above it, but never at four times the floor, let alone the crowd's size.
        Assert.True(crowded >= 4 * BroadPhasePairs.MinimumSlots, $"{crowded} slots for the crowd");
        Assert.InRange(slots, 1, 4 * BroadPhasePairs.MinimumSlots - 1);

        Crowd(60);
        _scene.Run.Step(1);
        Assert.True(physics.PairTableSize.Pairs > 1000);
        Assert.True(physics.PairTableSize.Slots >= 2 * physics.PairTableSize.Pairs);
    }

    /// <summary>Balls that all overlap one another, on a layer that meets itself.</summary>
    private List<SceneObject> Crowd(int count) =>
        Enumerable.Range(0, count).Select(i => _scene.Ball($"b{i}", new Vector3(i * 0.001f, 0f, 0f), Vector3.Zero)).ToList();
}
