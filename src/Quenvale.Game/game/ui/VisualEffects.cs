using Quenvale.Host.Session;

namespace Quenvale.Game.UI;

/// <summary>
/// The one switch of the game's extra visual effects (muzzle flashes, hit bursts, impact sparks, a
/// kill's shake and hit-stop, the money figure running up, the win's confetti and tally, the loss's
/// slow motion and red flash) for players who dislike motion; on by default, kept in the preferences.
/// Effects only decorate: they run on wall-clock time with the effects' own random source, so the
/// switch never changes how a run plays.
/// </summary>
public static class VisualEffects
{
    /// <summary>True while the effects play.</summary>
    public static bool Enabled
    {
        get => State.On;
        set => State.On = value;
    }

    private static EffectsState State => HostSession.Current.Get<EffectsState>();

    private sealed class EffectsState
    {
        public bool On = true;
    }
}
