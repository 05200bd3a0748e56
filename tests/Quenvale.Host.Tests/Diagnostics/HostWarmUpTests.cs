namespace Quenvale.Host.Tests.Diagnostics;

public sealed class HostWarmUpTests
{
    [Fact]
    public void The_warm_up_scene_reaches_the_physics_notifications_and_leaves_this_thread_without_a_host()
    {
        // Entering the trigger and hitting the wall: the code a run's first volley needs. A scene that
        // stops short of them (a ball too slow, a wall moved) would warm up less than it says.
        Assert.True(HostWarmUp.Play());
        Assert.Null(GameHost.Current);
    }
}
