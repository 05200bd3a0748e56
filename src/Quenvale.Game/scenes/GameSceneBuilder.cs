using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Economy;
using Quenvale.Game.Enemies;
using Quenvale.Game.Players;
using Quenvale.Game.Run;
using Quenvale.Game.UI;
using Quenvale.Game.Weapons;
using Quenvale.Host.Audio;
using Quenvale.Host.Feedback;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>
/// Builds the game scene from the content: every level object (inactive; the loader activates the
/// current one), the player with its modules and starting gun, the spawner, the run's start and
/// finish actions, the loader, the effect containers, the two cameras, the sound manager and the
/// upgrade screen. Each manager sits on its own object, since a finish announcement reaches the
/// first finishable component of each listed object.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Width in world units of the band the player may slide in.</summary>
    public const float FieldWidth = 8f;

    /// <summary>Missiles per volley.</summary>
    public const int BulletCount = 3;

    /// <summary>Builds the scene's objects into <paramref name="scene"/> (called while the scene is not yet live).</summary>
    public static void Build(Scene scene, GameContent content)
    {
        var palette = new Palette();
        var enemies = new EnemyTemplates(content.Balance.EnemySpeeds);
        var ladder = WeaponTemplates.BuildLadder(palette, content.Balance.GunLadder, color => CrowdSizes.Missiles(content.Levels, color));
        SceneObject.PrepareCopies([.. CopiedInRuns(ladder, enemies)]);

        PhysicsLayers.SetUp(scene.Host.Physics);
        // The stores the largest crowds of a level draw from, filled once for the scene.
        scene.Host.Tweens.Reserve(CrowdSizes.Tweens(content.Levels));
        scene.Host.Routines.Reserve(CrowdSizes.Routines(content.Levels));
        EnemyVisualModule.ReserveFlashBacks(scene.Host, CrowdSizes.Blocks);
        scene.CreateObject("FixtureCounters").AddComponent<FixtureCounters>();
        scene.CreateObject("Difficulty").AddComponent<DifficultyModifier>();
        var catalog = content.Economy.Upgrades;
        var upgrades = scene.CreateObject("Upgrades").AddComponent<UpgradesManager>(u =>
        {
            u._attackRateUpgrade = catalog.AttackRate.CreateData();
            u._damageUpgrade = catalog.Damage.CreateData();
            u._extraResourcesUpgrade = catalog.ExtraResources.CreateData();
        });

        var stuffRoot = scene.CreateObject("Stuff");
        var particlesParent = stuffRoot.CreateChild("Particles");
        var cubesParent = stuffRoot.CreateChild("DroppableCubes");
        stuffRoot.AddComponent<StuffParentGameObjects>(s =>
        {
            s._particlesParent = particlesParent.Transform;
            s._droppableCubesParent = cubesParent.Transform;
        });

        BuildCameras(scene);
        var sound = BuildSound(scene);
        var missiles = scene.CreateObject("Missiles");

        var player = BuildPlayer(scene, ladder, upgrades, missiles.Transform, palette);

        var levelsRoot = scene.CreateObject("Levels");
        var levels = new List<Level>();
        for (var i = 0; i < content.Levels.Count; i++) levels.Add(LevelBuilder.Build(scene, levelsRoot.Transform, content.Levels[i], i, palette, enemies));

        var fader = BuildFader(scene);
        var loader = scene.CreateObject("LevelLoader").AddComponent<LevelLoader>(l =>
        {
            l._levels = levels;
            l._levelForLoad = -1;
            l._fader = fader;
            l._player = player;
        });
        var spawner = scene.CreateObject("Spawner").AddComponent<EnemySpawner>(s => s._levelLoader = loader);

        var ui = ScreenBuilder.Build(scene, loader, player.ResourcesManager!, FieldWidth, upgrades, content.Economy);
        var settingsMenu = SettingsMenuBuilder.Build(scene, content.Economy.Ui);
        GameShellBuilder.Build(scene, settingsMenu, ui.Upgrade, ui.TouchPad, loader);
        RunHudBuilder.Build(scene, ui.Upgrade, spawner);
        EffectsBuilder.Build(scene, player.ResourcesManager!, ui.Upgrade);
        var moneyIcon = EconomyScreens.MoneyIconTemplate(content.Economy.Ui.Icons);
        // Copied at every kill, from the first one on.
        SceneObject.PrepareCopies(moneyIcon);
        // One flies from every enemy killed: at most all of a level's enemies at once.
        moneyIcon.WarmCopies = CrowdSizes.MostEnemies(content.Levels);
        foreach (var template in new EnemyBase[] { enemies.Plain, enemies.Runner, enemies.Rainbow }) template._dropModule!._dropTemplate = moneyIcon;
        scene.CreateObject("FinishAction").AddComponent<FinishAction>(f => f._finishableObjects.AddRange(
        [
            ui.Win.SceneObject, ui.Lose.SceneObject, player.SceneObject, spawner.SceneObject, sound.SceneObject, ui.Upgrade.SceneObject,
            upgrades.SceneObject,
        ]));
        scene.CreateObject("StartAction").AddComponent<StartAction>(s =>
        {
            s._startWindow = ui.Start;
            s._startableObjects.Add(player.SceneObject);
        });

        var system = scene.CreateObject("System");
        system.AddComponent<FramerateFixer>();
        system.AddComponent<FeedBackAutoInitializer>(f => f._feedbacks.Add(fader));
    }

    /// <summary>
    /// The templates a run copies, in the order it first copies them: the starting gun (copied onto
    /// the player while the scene is built), then the missiles and enemies of its first volleys. Their
    /// copy code is compiled in the background while the rest of the scene is built.
    /// </summary>
    private static IEnumerable<SceneObject> CopiedInRuns(List<GunData> ladder, EnemyTemplates enemies)
    {
        yield return ladder[0]._gunTemplate.SceneObject;
        foreach (var step in ladder)
        {
            if (step._gunTemplate.MissileTemplate is not { } missile) continue;
            yield return missile.SceneObject;
            if (missile._klyaksa is { } splat) yield return splat;
        }
        yield return enemies.Plain.SceneObject;
        yield return enemies.Runner.SceneObject;
        yield return enemies.Rainbow.SceneObject;
        for (var i = 1; i < ladder.Count; i++) yield return ladder[i]._gunTemplate.SceneObject;
    }

    private static void BuildCameras(Scene scene)
    {
        var root = scene.CreateObject("Cameras");
        var camera = root.CreateChild("Camera");
        camera.AddComponent<Camera>(c => c.FieldOfView = 60f);
        camera.AddComponent<Shell.TurnOnDepthBuffer>();
        var main = root.CreateChild("MainCamera");
        main.Transform.Position = new Vector3(0f, 15f, -11f);
        main.Transform.LookAlong(new Vector3(0f, 0f, 17f) - main.Transform.Position);
        var mainCamera = main.AddComponent<VirtualCamera>(v => v.Priority = 1);
        var close = root.CreateChild("PlayerCamera");
        close.Transform.Position = new Vector3(0f, 5f, -6.5f);
        close.Transform.LookAlong(new Vector3(0f, 0.8f, 1.5f) - close.Transform.Position);
        var playerCamera = close.AddComponent<VirtualCamera>(v => v.Priority = 0);
        root.AddComponent<CameraManager>(m =>
        {
            m._mainCamera = mainCamera;
            m._playerCamera = playerCamera;
        });
    }

    private static SoundManager BuildSound(Scene scene)
    {
        var root = scene.CreateObject("Sound");
        AudioSource Source(string name, string clip, float length, float volume)
        {
            var source = root.CreateChild(name).AddComponent<AudioSource>(s => s.Clip = new AudioClip(clip, length));
            source.Volume = volume;
            return source;
        }
        static List<AudioClip> Clips(string name, float length) => [new($"{name}-1", length), new($"{name}-2", length), new($"{name}-3", length)];
        var shot = Source("Shot", "shot-1", 0.09f, 0.6f);
        var hit = Source("Hit", "hit-1", 0.12f, 0.8f);
        var ricochet = Source("Ricochet", "ricochet-1", 0.08f, 0.6f);
        var win = Source("Win", "win", 0.7f, 1f);
        var lose = Source("Lose", "lose", 0.8f, 1f);
        return root.AddComponent<SoundManager>(m =>
        {
            m._shot = shot;
            m._hit = hit;
            m._ricochete = ricochet;
            m._win = win;
            m._lose = lose;
            m._shotClips = Clips("shot", 0.09f);
            m._hitClips = Clips("hit", 0.12f);
            m._ricocheteClips = Clips("ricochet", 0.08f);
        });
    }

    private static Player BuildPlayer(Scene scene, List<GunData> ladder, UpgradesManager upgrades, Transform missiles, Palette palette)
    {
        var root = scene.CreateObject("Player");
        Shapes.Mesh(root, "Platform", PrimitiveMesh.Cylinder, palette.Player, new Vector3(0, 0.05f, 0), new Vector3(2.2f, 0.1f, 2.2f));
        var gunPoint = Shapes.Point(root, "GunPoint", new Vector3(0, 0.1f, 0));
        var startingGun = SceneObject.Instantiate(ladder[0]._gunTemplate.SceneObject, gunPoint.Transform).GetComponent<GunBase>()!;

        var hub = root.AddComponent<Player>();
        var stats = root.AddComponent<PlayerStats>();
        var gunManager = root.AddComponent<PlayerGunManager>(g =>
        {
            g._gunDatas = ladder;
            g._gunPoint = gunPoint.Transform;
            g._currentGun = startingGun;
        });
        var shooting = root.AddComponent<PlayerShootingModule>(s =>
        {
            s._playerGunManager = gunManager;
            s._bulletCount = BulletCount;
            s._missileParent = missiles;
            s._missileMaterialsForBuff.AddRange(palette.RainbowMissiles);
        });
        var buff = root.AddComponent<PlayerBuffModule>(b => b._player = hub);
        var animator = root.AddComponent<Animator>(a => a.Controller = new AnimatorController("Player").AddState("Idle").AddState("Attack", 0.2f)
            .AddTrigger("Attack").AddTransition(AnimatorController.AnyState, "Attack", "Attack").AddTransition("Attack", "Idle", atEnd: true));
        root.AddComponent<PlayerAnimator>(p => p._animator = animator);
        var resources = root.AddComponent<PlayerResourcesManager>();
        hub._playerStats = stats;
        hub._playerGunManager = gunManager;
        hub._shootingModule = shooting;
        hub._playerBuffModule = buff;
        hub._playerResourcesManager = resources;
        // Last, because its creation applies the upgrades to the modules above.
        hub._playerUpgradesImplementer = root.AddComponent<PlayerUpgradesImplementer>(u =>
        {
            u._player = hub;
            u._upgradesManager = upgrades;
        });
        upgrades._player = hub;
        return hub;
    }

    private static FeedbackSequence BuildFader(Scene scene)
    {
        var fade = scene.CreateObject("Fader");
        fade.AddComponent<ScreenFade>(f => f.Color = Color.Black.WithAlpha(0f));
        return fade.AddComponent<FeedbackSequence>(f => f.Steps.Add(new ScreenFadeStep { OutSeconds = LevelLoader.LoadDelay, InSeconds = 0.4f }));
    }
}
