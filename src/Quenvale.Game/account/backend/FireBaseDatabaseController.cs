using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Game.Account.Backend;

/// <summary>
/// Receives the linked ZEBEDEE account when <see cref="ZBDLoginController.WannaUseFirebase"/> is set and
/// assembles its <see cref="User"/> record. Nothing sends or stores the record anywhere: there is no
/// database service behind it, so it is only kept as <see cref="LastUser"/>.
/// </summary>
public sealed class FireBaseDatabaseController : Component
{
    /// <summary>The live component, set when it starts.</summary>
    public static FireBaseDatabaseController? instance => HostSession.CurrentOrNull?.Get<LiveInstance<FireBaseDatabaseController>>().Value;

    /// <summary>The last record assembled.</summary>
    public User? LastUser { get; private set; }

    /// <inheritdoc />
    protected override void OnStarted() => Host.Session.Get<LiveInstance<FireBaseDatabaseController>>().Value = this;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        var slot = Host.Session.Get<LiveInstance<FireBaseDatabaseController>>();
        if (ReferenceEquals(slot.Value, this)) slot.Value = null;
    }

    /// <summary>Assembles the record of a linked account.</summary>
    public void PostToDatabase(string gamerTag, string email) => LastUser = new User { GamerTag = gamerTag, Email = email };

    /// <summary>A linked account as the database would hold it.</summary>
    public sealed class User
    {
        /// <summary>The ZEBEDEE gamer tag.</summary>
        public string GamerTag = "";

        /// <summary>The ZEBEDEE e-mail.</summary>
        public string Email = "";
    }
}
