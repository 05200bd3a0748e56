/*
 * Checks the 2D triggers with a wheel of pins turning under a fixed pointer, in pixel coordinates.
 * BuildWheel lays out the scene, the tests turn the wheel by its transform and step the host, and
 * the pointer's journal records each pin that enters or leaves. Nothing here has a rigid body:
 * overlaps must be found from the moved transforms alone.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Physics;

public sealed class ScreenTriggerTests : IDisposable
{
    private readonly HeadlessHost _run = new();

    public void Dispose() => _run.Dispose();

    private Scene Scene => _run.Host.Scenes.ActiveScene;

    /// <summary>A wheel centred at (270, 480) with eight pins 200 px out; pin i starts at 90° − 45°·i, pin 0 under the pointer.</summary>
    private (SceneObject Wheel, SceneObject[] Pins, PointerJournal Pointer) BuildWheel(bool boxPins)
    {
        var wheel = Scene.CreateObject("wheel");
        wheel.Transform.Position = new Vector3(270f, 480f, 0f);
        var pins = new SceneObject[8];
        for (var i = 0; i < 8; i++)
        {
            var pin = wheel.CreateChild($"pin{i}");
            // Pin 2, for example, gets 0° and lies at (200, 0) from the hub. Turning the wheel by
            // 45° brings the next pin to the top.
            var a = (90f - 45f * i) * MathF.PI / 180f;
            pin.Transform.LocalPosition = new Vector3(200f * MathF.Cos(a), 200f * MathF.Sin(a), 0f);
            // Turns a box pin with its place on the rim, so that its 8 px side lies along the
            // spoke and its 30 px side across it.
            pin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            if (boxPins) pin.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(8f, 30f));
            else pin.AddComponent<CircleCollider2D>(c => c.Radius = 10f);
            pins[i] = pin;
        }
        var pointer = Scene.CreateObject("pointer");
        // The pointer spans y 670 to 710, and pin 0 at y 680 starts inside it.
        pointer.Transform.Position = new Vector3(270f, 690f, 0f);
        pointer.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(12f, 40f));
        return (wheel, pins, pointer.AddComponent<PointerJournal>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spinning_wheel_passes_its_pins_under_the_pointer_one_after_another(bool boxPins)
    {
        var (wheel, _, pointer) = BuildWheel(boxPins);

        // Three degrees move a pin about 10 px, less than the pointer's width of 12, so no pin can
        // jump across between two steps.
        for (var degrees = 0; degrees <= 360; degrees += 3)
        {
            wheel.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            _run.Step();
        }

        var expected = new List<string>();
        for (var i = 0; i < 8; i++) expected.AddRange([$"enter pin{i}", $"exit pin{i}"]);
        // At 360° pin 0 is back under the pointer and has not left again.
        expected.Add("enter pin0");
        Assert.Equal(expected, pointer.Lines);
    }

    [Fact]
    public void A_pin_disabled_under_the_pointer_leaves_it_and_a_destroyed_pointer_hears_nothing_more()
    {
        var (wheel, pins, pointer) = BuildWheel(boxPins: false);
        _run.Step();
        pins[0].GetComponent<CircleCollider2D>()!.Enabled = false;
        _run.Step();
        Assert.Equal(["enter pin0", "exit pin0"], pointer.Lines);

        pointer.Lines.Clear();
        SceneObject.Destroy(pointer.SceneObject);
        // This would bring pin 1 under the pointer, so the silence comes from the destroyed
        // pointer and not from an empty place.
        wheel.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        _run.Step(2);
        Assert.Empty(pointer.Lines);
        // Eight pins and the pointer, less the disabled pin and the destroyed pointer.
        Assert.Equal(7, _run.Host.Physics2D.ColliderCount);
    }

    private sealed class PointerJournal : Component, ITrigger2DReceiver
    {
        public readonly List<string> Lines = new();

        public void OnTrigger2DEntered(Collider2D other) => Lines.Add($"enter {other.SceneObject.Name}");

        public void OnTrigger2DExited(Collider2D other) => Lines.Add($"exit {other.SceneObject.Name}");
    }
}
