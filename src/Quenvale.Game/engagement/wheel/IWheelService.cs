namespace FortuneWheel;

/// <summary>One piece as the server lists it.</summary>
public sealed record WheelPieceSetting(GameController.RewardEnum Category, int Amount, int Chance);

/// <summary>The server's wheel: its eight pieces, whether it draws by their chances, and the spins left today.</summary>
public sealed record WheelSetup(IReadOnlyList<WheelPieceSetting> Pieces, bool Controlled, int SpinsLeft);

/// <summary>
/// The server side of the wheel. The server owns the prizes: it lists the pieces, draws each spin
/// and pays only the prize it drew. Answers arrive later on the main thread; a refusal comes with
/// the text to show.
/// </summary>
public interface IWheelService
{
    /// <summary>Reads the wheel's pieces.</summary>
    void GetWheel(Action<WheelSetup> onLoaded, Action<string> onFailed);

    /// <summary>Asks the server to draw one spin; it records the prize the piece owes.</summary>
    void DrawPiece(Action<int> onDrawn, Action<string> onRefused);

    /// <summary>Reports a rewarded ad watched to the end (its impression token); the server may grant more spins and answers the spins left.</summary>
    void ReportWatchedAd(string impression, Action<int> onSpinsLeft, Action<string> onRefused);

    /// <summary>Claims the drawn prize of <paramref name="amount"/> sats (the server pays it once, if it is the owed one).</summary>
    void ClaimMoney(int amount);
}
