using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Players;

/// <summary>The player's animator: sets or resets its "Attack" trigger. Nothing in the game's rules calls it; an animator with the trigger is optional.</summary>
public sealed class PlayerAnimator : Component
{
    /// <summary>The hash of the trigger name "Attack".</summary>
    public static readonly int Attack = Animator.StringToHash("Attack");

    internal Animator? _animator;

    /// <summary>True sets the "Attack" trigger, false resets it.</summary>
    public void SetAttackTrigger(bool state)
    {
        if (_animator is null) return;
        if (state) _animator.SetTrigger(Attack);
        else _animator.ResetTrigger(Attack);
    }
}
