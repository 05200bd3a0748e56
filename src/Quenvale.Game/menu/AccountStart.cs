using Quenvale.Game.Account.Backend;
using Quenvale.Game.Engagement.Referrals;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Game.Menu;

/// <summary>
/// Starts the account layer with the app when it opens on a scene other than the menu (the window's
/// <c>--level N</c> or <c>--scene 2</c>): the scene gets the backend controller, with its referral
/// component, on a top-level object kept across loads, so the login happens and wins are credited.
/// The menu, once opened, hands its panels to that controller as to any surviving one.
/// </summary>
internal static class AccountStart
{
    /// <summary><paramref name="definition"/> with the controller added after it is built, when no controller lives yet.</summary>
    public static SceneDefinition With(SceneDefinition definition, MenuSettings settings) => definition with
    {
        Build = scene =>
        {
            definition.Build(scene);
            if (scene.Host.Session.Get<LiveInstance<PlayfabGameController>>().Value is { IsDestroyed: false }) return;
            var controller = scene.CreateObject("Backend Controller");
            controller.AddComponent<ReferralCodeDemo>();
            controller.AddComponent<PlayfabGameController>(c => MenuScene.ConfigureAccount(c, settings));
        },
    };
}
