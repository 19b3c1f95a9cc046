using Forecourt.Engine.Core;

namespace TorvexGame.Career.Upgrades;

/// <summary>What benches and lights add to the forecourt, a group of objects per level, shown up to the level bought.</summary>
public sealed class StationComfort : Component
{
    /// <summary>By level from 1: the benches, then the lights.</summary>
    public SceneObject?[] levels = [];

    public int Shown { get; private set; }

    public void Apply(int level)
    {
        Shown = Math.Clamp(level, 0, levels.Length);
        for (var i = 0; i < levels.Length; i++)
            if (levels[i].Exists()) levels[i]!.SetActive(i < Shown);
    }
}
