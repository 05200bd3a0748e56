using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.Run;
using Quenvale.Host.Paths;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The enemy templates: a plain walker (a block), a runner (a capsule, twice as fast, with a trail;
/// it lifts the enemy ahead over itself) and a rainbow enemy (a sphere whose death grants the rainbow buff).
/// </summary>
internal sealed class EnemyTemplates
{
    /// <param name="speeds">Base path speeds of the kinds (content/balance/play.json).</param>
    public EnemyTemplates(EnemySpeeds speeds)
    {
        var looks = new EnemyLooks();
        Plain = Build<EnemyBase>("Enemy (plain)", looks.Plain, speeds.Plain, trail: false, _ => { });
        Runner = Build<RunnerEnemy>("Enemy (runner)", looks.Runner, speeds.Runner, trail: true, r => r._curve = ValueCurve.Hump);
        Rainbow = Build<EnemyWithRainbowBuff>("Enemy (rainbow)", looks.Rainbow, speeds.Rainbow, trail: true, _ => { });
    }

    public EnemyBase Plain { get; }

    public RunnerEnemy Runner { get; }

    public EnemyWithRainbowBuff Rainbow { get; }

    /// <summary>The template of a kind.</summary>
    public EnemyBase For(EnemyKind kind) => kind switch
    {
        EnemyKind.Runner => Runner,
        EnemyKind.Rainbow => Rainbow,
        _ => Plain,
    };

    private static T Build<T>(string name, EnemyLook look, float speed, bool trail, Action<T> extra)
        where T : EnemyBase, new()
    {
        var root = SceneObject.CreateTemplate(name);
        // A level spawns dozens and they break up as they die: their copies and parts are reused once gone.
        root.RecyclesCopies = true;
        root.Layer = PhysicsLayers.Enemy;
        var follower = root.AddComponent<PathFollower>(f =>
        {
            f.FollowSpeed = speed;
            f.Following = false;
        });
        follower.Enabled = false;
        var collider = PhysicsShapes.TriggerSphere(root, 0.8f, new Vector3(0, 0.8f, 0));

        var visual = EnemyVisualTemplate.Attach(root, look, new Vector3(0, 0.8f, 0), 0.8f, trail);

        var number = Shapes.Point(root, "Number", new Vector3(0, 2.6f, 0));
        var label = number.AddComponent<WorldLabel>(l =>
        {
            l.Color = Color.White;
            l.FontSize = 40 * EnemyBase.WorldUnitsPerFontPoint;
        });
        // The enemy turns along its path; its number keeps one orientation whatever the body does.
        number.AddComponent<ToPlayerRotator>();

        T? enemy = null;
        var drop = root.AddComponent<EnemyDropModule>();
        enemy = root.AddComponent<T>(e =>
        {
            e._visualModule = visual;
            e._dropModule = drop;
            e._numberText = label;
            e._splineFollower = follower;
            e._collider = collider;
            extra(e);
        });
        drop._enemyBase = enemy;
        return enemy;
    }
}
