/*
 * Checks that Changed reports a rate only when it differs from the last one passed on. A request
 * of 0 counts as the default, so the final 60 after a 0 changes nothing.
 */
using Quenvale.Desktop.Window;

namespace Quenvale.Desktop.Tests.Window;

public sealed class FrameRateRequestTests
{
    [Fact]
    public void The_window_passes_on_each_new_request_once_and_falls_back_to_its_default_without_one()
    {
        var request = new FrameRateRequest(defaultRate: 60);
        var passedOn = new List<int>();
        foreach (var asked in new[] { 0, 0, 30, 30, 30, 144, 0, 60 })
        {
            if (request.Changed(asked, out var rate)) passedOn.Add(rate);
        }

        Assert.Equal([60, 30, 144, 60], passedOn);
    }
}
