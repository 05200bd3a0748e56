using System.Numerics;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Players;

/// <summary>
/// The touch surface that slides the player sideways: the player follows the finger's horizontal
/// offset from where it touched down, 1.4 band widths per screen width, and stays inside a band of
/// <c>_fieldWidth</c> world units around <c>_playerDefaultPosition</c>.x. Vertical movement is ignored.
/// </summary>
/// <remarks>
/// The position is recomputed from the press on every movement (not accumulated), so the player
/// leaves an edge as soon as the finger moves back. World units per pixel are taken from the screen
/// width at each press, so a resized window keeps the same feel.
/// The steering keys (left/right, A/D) move the player too, at <see cref="KeyboardSpeed"/>, while the
/// pad is not held and the game is not paused.
/// </remarks>
public sealed class TouchPad : Component, IPointerDownReceiver, IPointerUpReceiver, IDragReceiver
{
    /// <summary>Band widths the player moves for a drag across the whole screen width.</summary>
    public const float ScreenWidthsToBands = 1.4f;

    internal float _fieldWidth = 8f;
    internal Transform? _playerTransform;
    internal Vector3 _playerDefaultPosition;
    internal Vector2 _originDragPosition;
    internal Vector2 _mouseCurrentPosition;
    internal Vector3 _startDragPlayerPosition;
    internal float _playerMovePerPixel;

    /// <summary>World units per second the steering keys move the player: as fast as a drag across the whole screen in one second.</summary>
    public float KeyboardSpeed => _fieldWidth * ScreenWidthsToBands;

    /// <summary>World units the player moves per pixel of horizontal drag.</summary>
    public float PlayerMovePerPixel => _playerMovePerPixel;

    /// <summary>True from a press on the pad until its release.</summary>
    public bool IsHeld { get; private set; }

    bool IDragReceiver.DragsWithoutThreshold => true;

    /// <inheritdoc />
    public void OnPointerDown(in PointerEvent e)
    {
        IsHeld = true;
        UpdateMovePerPixel();
        _originDragPosition = e.Position;
        _startDragPlayerPosition = _playerTransform?.Position ?? Vector3.Zero;
    }

    /// <inheritdoc />
    public void OnPointerUp(in PointerEvent e)
    {
        IsHeld = false;
        _originDragPosition = Vector2.Zero;
        _startDragPlayerPosition = Vector3.Zero;
    }

    /// <inheritdoc />
    public void OnBeginDrag(in PointerEvent e) => OnDrag(e);

    /// <inheritdoc />
    public void OnDrag(in PointerEvent e)
    {
        _mouseCurrentPosition = e.Position;
        CheckForMove();
    }

    /// <inheritdoc />
    public void OnEndDrag(in PointerEvent e)
    {
    }

    /// <summary>Places the player at the press position plus the finger's horizontal offset, clamped to the band.</summary>
    public void CheckForMove()
    {
        if (_playerTransform is null) return;
        var x = _startDragPlayerPosition.X + (_mouseCurrentPosition.X - _originDragPosition.X) * _playerMovePerPixel;
        _playerTransform.Position = new Vector3(ClampToBand(x), _startDragPlayerPosition.Y, _startDragPlayerPosition.Z);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var axis = Host.Ui.SteeringAxis;
        if (axis == 0f || IsHeld || Contracts.Pause.IsPaused || _playerTransform is null) return;
        // Game time: a frozen game does not steer.
        var position = _playerTransform.Position;
        _playerTransform.Position = position with { X = ClampToBand(position.X + axis * KeyboardSpeed * Clock.DeltaTime) };
    }

    private float ClampToBand(float x)
    {
        var upper = _playerDefaultPosition.X + _fieldWidth * 0.5f;
        var lower = _playerDefaultPosition.X - _fieldWidth * 0.5f;
        if (x > upper) return upper;
        return x < lower ? lower : x;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _playerTransform = Player.Instance?.Transform;
        UpdateMovePerPixel();
    }

    private void UpdateMovePerPixel()
    {
        var width = Host.Ui.ScreenWidth;
        _playerMovePerPixel = width > 0 ? _fieldWidth / width * ScreenWidthsToBands : 0f;
    }
}
