namespace Quenvale.Game.Enemies;

/// <summary>
/// One entry of a level's enemy list: which enemy to create, how many are still to be created,
/// and their fixed hit points (0: drawn at random under the difficulty cap). A value: every read
/// and write copies it, so the spawner's working copy never changes the level's own list.
/// </summary>
public readonly struct LevelEnemyPreset
{
    internal readonly EnemyBase _template;
    internal readonly int _count;
    internal readonly int _hpPreset;

    /// <summary>Creates an entry.</summary>
    /// <param name="template">The enemy template to copy.</param>
    /// <param name="estimatedCount">How many enemies the entry yields.</param>
    /// <param name="hpPreset">Fixed hit points; 0 draws them at random.</param>
    public LevelEnemyPreset(EnemyBase template, int estimatedCount, int hpPreset)
    {
        _template = template;
        _count = estimatedCount;
        _hpPreset = hpPreset;
    }

    /// <summary>The enemy template.</summary>
    public EnemyBase Template => _template;

    /// <summary>Enemies still to create.</summary>
    public int Count => _count;

    /// <summary>Fixed hit points, or 0 for random ones.</summary>
    public int HpPreset => _hpPreset;

    /// <summary>The same entry with another count.</summary>
    public LevelEnemyPreset WithCount(int count) => new(_template, count, _hpPreset);
}
