using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Game.Shell;

/// <summary>The app's message entry point: the last created <see cref="Toast"/> forwards messages to its pop-up controller.</summary>
public sealed class Toast : Component
{
    /// <summary>The last created toast, or null once it is destroyed.</summary>
    public static Toast? Instance => HostSession.CurrentOrNull?.Get<LiveInstance<Toast>>().Value;

    private LiveInstance<Toast> LiveSlot => Host.Session.Get<LiveInstance<Toast>>();

    /// <summary>The controller that shows the messages.</summary>
    public ToastUIController? ToastUIController;

    /// <summary>Forwards to <see cref="Shell.ToastUIController.ShowPopup"/> unchanged (no system toast is involved).</summary>
    public void ShowAndroidToastMessage(string message, int type)
    {
        if (!SceneObject.IsNullOrDestroyed(ToastUIController)) ToastUIController!.ShowPopup(message, type);
    }

    /// <inheritdoc />
    protected override void OnCreated() => LiveSlot.Value = this;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(LiveSlot.Value, this)) LiveSlot.Value = null;
    }
}
