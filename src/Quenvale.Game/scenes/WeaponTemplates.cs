/*
 * Builds templates rather than live guns: BuildLadder first makes one missile template per look,
 * then for each threshold a GunData holding five gun templates that point at those missiles. Every
 * gun goes through GunRoot for its base and head, adds its own shapes, and ends in Wire, which
 * hands the gun component its head, muzzle and missile. Missile templates are shared between the
 * ladder steps, so a change to one shows in the canon, the gatling and the turret of that colour
 * alike.
 */
using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.Weapons;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>
/// The gun ladder and its missiles, built from primitive shapes: a canon (round head, one barrel),
/// a gatling (boxy head, a spinning ring of three barrels) and a turret (wide head on a column, a
/// long barrel that kicks), each in a neutral look and one look per level colour.
/// </summary>
internal static class WeaponTemplates
{
    /// <summary>Missile scale of every template.</summary>
    public const float MissileScale = 0.35f;

    /// <summary>
    /// Builds the three ladder steps; <paramref name="thresholds"/> are the attack-rate levels from which
    /// the canon, the gatling and the turret apply, <paramref name="missilesAhead"/> the missiles made
    /// ahead of a colour's look (null: the neutral one; see <see cref="CrowdSizes"/>).
    /// </summary>
    public static List<GunData> BuildLadder(Palette palette, IReadOnlyList<int> thresholds, Func<LevelColor?, int> missilesAhead)
    {
        // The missiles come before the guns because each gun template stores a reference to its
        // missile. The null key asks missilesAhead for the neutral look's count.
        var neutralMissile = Missile(palette, palette.NeutralMissile(), "neutral", missilesAhead(null));
        var missiles = new Dictionary<LevelColor, MissileBase>();
        // Going through the whole enum guarantees that the colour lookups in the loop below find
        // an entry.
        foreach (var color in Enum.GetValues<LevelColor>()) missiles[color] = Missile(palette, palette.Missile(color), color.ToString(), missilesAhead(color));

        var ladder = new List<GunData>();
        // The list keeps the order of the thresholds, one entry each: three thresholds give canon,
        // gatling, turret, while two would give no turret.
        for (var step = 0; step < thresholds.Count; step++)
        {
            // The step alone picks the kind of gun, and any step from 2 up is a turret, so a
            // fourth threshold would add a second turret entry.
            GunBase Look(Material accent, MissileBase missile, string look) => step switch
            {
                0 => Canon(palette, accent, missile, look),
                1 => Gatling(palette, accent, missile, look),
                _ => Turret(palette, accent, missile, look),
            };
            ladder.Add(new GunData
            {
                _gunTemplate = Look(palette.Neutral, neutralMissile, "neutral"),
                _greenVersion = Look(palette.Accent(LevelColor.Green), missiles[LevelColor.Green], "green"),
                _darkGreenVersion = Look(palette.Accent(LevelColor.GreenDark), missiles[LevelColor.GreenDark], "dark green"),
                _blueVersion = Look(palette.Accent(LevelColor.Blue), missiles[LevelColor.Blue], "blue"),
                _pinkVersion = Look(palette.Accent(LevelColor.Pink), missiles[LevelColor.Pink], "pink"),
                _onAttackSpeedLvl = thresholds[step],
            });
        }
        return ladder;
    }

    /// <summary>
    /// Makes the missile together with its splat; the look only names the templates, while the
    /// material gives the sphere, trail and splat their shared colour.
    /// </summary>
    private static MissileBase Missile(Palette palette, Material material, string look, int ahead)
    {
        // Missiles come and go many times a second: their copies are reused once gone.
        var root = SceneObject.CreateTemplate($"Missile ({look})");
        root.RecyclesCopies = true;
        root.WarmCopies = ahead;
        root.Transform.LocalScale = new Vector3(MissileScale);
        var renderer = root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Sphere;
            r.SharedMaterial = material;
        });
        var trail = root.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.25f;
            t.StartWidth = 0.25f;
            t.SharedMaterial = material;
            // The trail keeps the missile's hue along its length and fades out, since only the
            // alpha differs at the end.
            t.StartColor = material.Color;
            t.EndColor = material.Color.WithAlpha(0f);
        });
        // The splat is a template of its own, not a child of the missile, so its scale of 1.2 is
        // not multiplied by MissileScale.
        var splat = SceneObject.CreateTemplate($"Splat ({look})");
        splat.RecyclesCopies = true;
        splat.WarmCopies = CrowdSizes.Splats;
        splat.Transform.LocalScale = new Vector3(1.2f);
        splat.AddComponent<SpriteRenderer>(s =>
        {
            s.SpriteName = "splat";
            s.Color = material.Color;
        });
        var body = PhysicsShapes.MissileBody(root);
        return root.AddComponent<MissileBase>(m =>
        {
            m._rigidbody = body;
            m._damage = 1;
            m._trailRenderer = trail;
            m._missileRenderer = renderer;
            m._klyaksa = splat;
        });
    }

    /// <summary>
    /// Makes the part common to all guns. The base hangs on the root and stays put when the head is
    /// turned; whatever the callers place under the head moves with it, at positions measured from
    /// 0.75 above the root.
    /// </summary>
    private static SceneObject GunRoot(string kind, string look, Palette palette, out SceneObject head)
    {
        var root = SceneObject.CreateTemplate($"{kind} ({look})");
        // Every level start mounts the gun of its colour: the one put away is reused.
        root.RecyclesCopies = true;
        Shapes.Mesh(root, "Base", PrimitiveMesh.Cube, palette.Metal, new Vector3(0, 0.2f, 0), new Vector3(1.4f, 0.4f, 1.4f));
        head = Shapes.Point(root, "Head", new Vector3(0, 0.75f, 0));
        return root;
    }

    private static Canon Canon(Palette palette, Material accent, MissileBase missile, string look)
    {
        var root = GunRoot("Canon", look, palette, out var head);
        Shapes.Mesh(head, "Dome", PrimitiveMesh.Sphere, accent, Vector3.Zero, new Vector3(0.9f));
        // The 90 degree turn about X lays the upright cylinder along Z, so its Y scale of 0.45
        // sets the barrel's length, towards the muzzle.
        Shapes.Mesh(head, "Barrel", PrimitiveMesh.Cylinder, palette.Metal, new Vector3(0, 0, 0.55f), new Vector3(0.3f, 0.45f, 0.3f), new Vector3(90, 0, 0));
        var muzzle = Shapes.Point(head, "Muzzle", new Vector3(0, 0, 1.1f));
        return root.AddComponent<Canon>(g => Wire(g, head, muzzle, missile));
    }

    private static Gatling Gatling(Palette palette, Material accent, MissileBase missile, string look)
    {
        var root = GunRoot("Gatling", look, palette, out var head);
        Shapes.Mesh(head, "Housing", PrimitiveMesh.Cube, accent, Vector3.Zero, new Vector3(0.9f, 0.7f, 0.9f));
        // The ring's parent sits on its axis, so turning this one transform about Z spins all
        // three barrels around their common centre.
        var barrel = Shapes.Point(head, "Barrels", new Vector3(0, 0, 0.5f));
        for (var i = 0; i < 3; i++)
        {
            // A third of a full turn apart: i = 0, 1, 2 give 0, 120 and 240 degrees, so the
            // barrels sit at about (0.2, 0), (-0.1, 0.17) and (-0.1, -0.17).
            var angle = i * MathF.Tau / 3f;
            var offset = new Vector3(MathF.Cos(angle) * 0.2f, MathF.Sin(angle) * 0.2f, 0.35f);
            Shapes.Mesh(barrel, $"Barrel {i + 1}", PrimitiveMesh.Cylinder, palette.Metal, offset, new Vector3(0.14f, 0.4f, 0.14f), new Vector3(90, 0, 0));
        }
        // The muzzle hangs on the head, not on the barrels, so the shot point does not circle with
        // the ring.
        var muzzle = Shapes.Point(head, "Muzzle", new Vector3(0, 0, 1.3f));
        return root.AddComponent<Gatling>(g =>
        {
            Wire(g, head, muzzle, missile);
            g._barrel = barrel.Transform;
        });
    }

    private static Turret Turret(Palette palette, Material accent, MissileBase missile, string look)
    {
        var root = GunRoot("Turret", look, palette, out var head);
        Shapes.Mesh(root, "Column", PrimitiveMesh.Cylinder, palette.Metal, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.3f, 0.5f));
        Shapes.Mesh(head, "Cab", PrimitiveMesh.Cube, accent, new Vector3(0, 0.1f, 0), new Vector3(1.3f, 0.6f, 1.0f));
        // The tube gets a parent of its own so that the barrel can move without the cab; the
        // muzzle stays under the head and does not follow it.
        var barrel = Shapes.Point(head, "Barrel", new Vector3(0, 0.1f, 0.6f));
        Shapes.Mesh(barrel, "Tube", PrimitiveMesh.Cylinder, palette.Metal, new Vector3(0, 0, 0.5f), new Vector3(0.25f, 0.6f, 0.25f), new Vector3(90, 0, 0));
        // Slightly wider and deeper than the cab (1.32 by 1.02 against 1.3 by 1.0), so its edges
        // stand out. It is neutral in every look, unlike the cab, which takes the accent.
        Shapes.Mesh(head, "Stripe", PrimitiveMesh.Cube, palette.Neutral, new Vector3(0, 0.45f, 0), new Vector3(1.32f, 0.08f, 1.02f));
        var muzzle = Shapes.Point(head, "Muzzle", new Vector3(0, 0.1f, 1.8f));
        return root.AddComponent<Turret>(g =>
        {
            Wire(g, head, muzzle, missile);
            g._barrel = barrel.Transform;
        });
    }

    /// <summary>
    /// Sets the fields that every kind of gun needs; the gatling and the turret also set their
    /// moving barrel after this call.
    /// </summary>
    private static void Wire(GunBase gun, SceneObject head, SceneObject muzzle, MissileBase missile)
    {
        gun._gunHeadParent = head.Transform;
        gun._shotPoint = muzzle.Transform;
        gun._missileTemplate = missile;
    }
}
