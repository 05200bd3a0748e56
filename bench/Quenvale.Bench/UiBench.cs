/*
 * Times pointer routing through a grid of 300 buttons and compares it with a loop that finds the
 * button by arithmetic. One headless host is built, then used for the timing passes and after them
 * for the allocation check. Both timed loops visit the same points from PointAt, and the baseline
 * repeats the grid's sizes and gaps as literals, so a change to the layout in Build has to be made
 * in MeasureBaseline too.
 */
using System.Diagnostics;
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.UI;

namespace Quenvale.Bench;

/// <summary>
/// Pointer routing over a screen of a few hundred buttons against a hand-written loop that lays out
/// the same grid by arithmetic and hit-tests it in the same order (the baseline), and the
/// steady-state allocation of frames in which the pointer drags and the window reads every
/// graphic's placement (which must be zero).
/// </summary>
internal static class UiBench
{
    private const int Rows = 30;
    private const int Columns = 10;
    private const int Frames = 2000;

    public static void Run()
    {
        using var run = Build();
        // Read only after Build has stepped the host; the baseline needs it to turn the canvas
        // units of the grid into the pixels that the pointer moves in.
        var scale = run.Host.Ui.Canvases[0].ScaleFactor;
        double baseline = 0, routed = 0;
        for (var pass = 0; pass < 3; pass++)
        {
            // Earlier passes warm the code up; the last one counts.
            baseline = MeasureBaseline(scale);
            routed = MeasureRouting(run);
        }
        Console.WriteLine($"ui: one pointer move over {Rows * Columns} buttons: routing {routed * 1e6:F2} µs, baseline hand-laid grid {baseline * 1e6:F2} µs, ratio {routed / baseline:F2}");

        var allocated = SteadyStateAllocation(run);
        Console.WriteLine($"ui: steady-state allocation with drags and a full draw-list read: {allocated:F1} bytes/frame (baseline 0, must stay 0)");
    }

    private static HeadlessHost Build()
    {
        var run = new HeadlessHost();
        var canvas = run.Host.Scenes.ActiveScene.CreateObject("canvas").AddComponent<Canvas>();
        // The clear image is stretched over the canvas and created before the rows, so it comes
        // ahead of them among the canvas's children.
        var pad = canvas.SceneObject.CreateChild("pad").AddComponent<Image>(i => i.Color = Quenvale.Host.Rendering.Color.Clear);
        pad.Widget.Stretch();
        for (var r = 0; r < Rows; r++)
        {
            var row = canvas.SceneObject.CreateChild("row").AddComponent<Widget>(w =>
            {
                w.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
                w.Pivot = Vector2.Zero;
                w.Size = new Vector2(0, 30);
                // Rows are 30 high at a pitch of 32, so the last of the 30 ends at 29 * 32 + 30 =
                // 958. The lambda captures the loop variable itself, so it has to run before r
                // moves on.
                w.AnchoredPosition = new Vector2(0, r * 32);
            });
            for (var c = 0; c < Columns; c++)
            {
                var button = row.SceneObject.CreateChild("button");
                button.AddComponent<Widget>(w =>
                {
                    w.SetAnchors(Vector2.Zero, Vector2.Zero);
                    w.Pivot = Vector2.Zero;
                    w.Size = new Vector2(50, 30);
                    // Buttons are 50 wide at a pitch of 54, so the tenth ends at 9 * 54 + 50 =
                    // 536.
                    w.AnchoredPosition = new Vector2(c * 54, 0);
                });
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                button.CreateChild("caption").AddComponent<Label>(l => l.Text = "Buy");
            }
        }
        run.Step(2);
        return run;
    }

    /// <summary>
    /// Spreads the pointer over x 0 to 539 and y 0 to 959 without randomness, so every run sees the
    /// same points; some fall in the gaps. Frame 100 gives (700 % 540, 1300 % 960) = (160, 340).
    /// </summary>
    private static Vector2 PointAt(int frame) => new(frame * 7 % 540, frame * 13 % 960);

    private static double MeasureRouting(HeadlessHost run)
    {
        var ui = run.Host.Ui;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            // Move only sets the new position and the dispatch routes it, so the timed pair is one
            // whole pointer move.
            ui.Pointer.Move(PointAt(i));
            ui.DispatchPointerEvents();
        }
        return clock.Elapsed.TotalSeconds / Frames;
    }

    private static double MeasureBaseline(float scale)
    {
        var hits = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            var p = PointAt(i);
            // Goes from the last button made to the first and stops at the first hit, so a point
            // near the end of the grid costs few tests and a point in a gap costs all 300.
            for (var k = Rows * Columns - 1; k >= 0; k--)
            {
                // Column and row come from the remainder and the quotient: k = 57 is column 7, row
                // 5, so at scale 1 the rectangle starts at (378, 160).
                var rect = new UiRect(k % Columns * 54 * scale, k / Columns * 32 * scale, 50 * scale, 30 * scale);
                if (!rect.Contains(p)) continue;
                hits++;
                break;
            }
        }
        clock.Stop();
        // Uses the count after the loop, so the hit tests can't be dropped as work without a
        // result.
        GC.KeepAlive(hits);
        return clock.Elapsed.TotalSeconds / Frames;
    }

    private static double SteadyStateAllocation(HeadlessHost run)
    {
        var ui = run.Host.Ui;
        void Frame(int i)
        {
            // A new drag and tap are queued only once the script has played out, so gestures don't
            // pile up while each spans several frames.
            if (ui.Script.IsIdle) ui.Script.Drag(PointAt(i), PointAt(i + 1), 8).Tap(PointAt(i + 2));
            run.Step();
            var canvases = ui.Canvases;
            // The placements are read between the begin and end of one layout pass, after the step
            // has run the frame.
            ui.BeginLayoutPass();
            for (var c = 0; c < canvases.Count; c++)
            {
                var list = canvases[c].DrawList;
                for (var g = 0; g < list.Count; g++) _ = list[g].Widget.GetPlacement().ScreenBounds;
            }
            ui.EndLayoutPass();
        }
        // The first 200 frames are left out of the count so that first-use allocations don't weigh
        // on the average; numbering then starts again from 0.
        for (var i = 0; i < 200; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) Frame(i);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }
}
