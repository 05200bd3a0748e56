namespace Quenvale.Game.Engagement.Notifications;

/// <summary>One reminder: its title, text and how many hours after the start it is delivered.</summary>
public sealed class PushNotification
{
    /// <summary>The headline.</summary>
    public string _title = "";

    /// <summary>The text.</summary>
    public string _messageText = "";

    /// <summary>Hours after the app start.</summary>
    public float _delayTime;

    /// <summary>The headline.</summary>
    public string Title => _title;

    /// <summary>The text.</summary>
    public string MessageText => _messageText;

    /// <summary>Hours after the app start.</summary>
    public float DelayTime => _delayTime;
}
