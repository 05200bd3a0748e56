using Quenvale.Backend.Api;

namespace Quenvale.Backend.CloudScript;

// The function results the game maps onto its records. Field names are the game's, in lower case.

/// <summary>A text answer: <c>ResponseData</c> and <c>ResponseDataWithdraw</c> of the game.</summary>
internal sealed record ResponseData(string type, bool success, string data);

/// <summary>A number answer: <c>ResponseGetOrvel</c>. <c>message</c> explains a refusal.</summary>
internal sealed record ResponseGetOrvel(string type, bool success, decimal data, string? message = null);

/// <summary>The linked ZBD account of "getUserData".</summary>
internal sealed record ZbdUserData(string? email, string? gamertag);

/// <summary>"getUserData"'s answer; <c>message</c> explains a refusal.</summary>
internal sealed record ZbdUserAnswer(string type, bool success, ZbdUserData data, string? message = null);

/// <summary>
/// "RedeemReferral"'s answer: read by the game both as <c>Response</c> (<c>MyArray</c>, the
/// granted items, and <c>errorDetails</c>, the text shown to the player) and as <c>ResponseData</c>.
/// </summary>
internal sealed record ReferralAnswer(string type, bool success, string data, IReadOnlyList<ItemInstance> MyArray, string errorDetails);

/// <summary>One piece of "GetWheel"'s answer.</summary>
internal sealed record WheelPieceAnswer(string category, int amount, int chance);

/// <summary>
/// "GetWheel"'s answer: the eight pieces, whether the draw follows their chances, and the spins the
/// player has left today; <c>message</c> explains a refusal.
/// </summary>
internal sealed record WheelAnswer(string type, bool success, IReadOnlyList<WheelPieceAnswer> pieces, bool controlled, int spinsLeft,
    string? message = null);

/// <summary>The form of a function's answer, which also decides the form of its refusals.</summary>
internal enum AnswerShape { Text, Number, ZbdAccount, Referral, Wheel }

/// <summary>
/// Thrown inside a cloud function to refuse: the call still succeeds and the function answers
/// with <c>success</c> false and this message. Nothing has changed when it is thrown.
/// </summary>
internal sealed class FunctionRefusedException(string message) : Exception(message);

internal static class CloudAnswers
{
    public static object Refusal(string function, AnswerShape shape, string message) => shape switch
    {
        AnswerShape.Number => new ResponseGetOrvel(function, false, 0, message),
        AnswerShape.ZbdAccount => new ZbdUserAnswer(function, false, new ZbdUserData(null, null), message),
        AnswerShape.Referral => new ReferralAnswer(function, false, message, [], message),
        AnswerShape.Wheel => new WheelAnswer(function, false, [], false, 0, message),
        _ => new ResponseData(function, false, message),
    };
}
