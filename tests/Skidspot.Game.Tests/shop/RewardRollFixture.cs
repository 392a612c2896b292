using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Engine.UI;
using Skidspot.Game.Automation;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

/// <summary>
/// The garage with the lucky wheel opened through its button. Spins can be steered to a hit or a miss:
/// the spin's turn count is the first draw of the runtime's random source, so the fixture seeds it with
/// a seed whose turn lands the active ring where it wants.
/// </summary>
public class RewardRollFixture : ShopFixture
{
    public RewardRollMenu Roll { get; private set; } = null!;

    public float StoredChance(int _ring) => Runtime.Prefs.GetFloat(RewardRollMenu.DropChanceKey + _ring, float.NaN);

    public void SetChance(int _ring, float _chance) => Runtime.Prefs.SetFloat(RewardRollMenu.DropChanceKey + _ring, _chance);

    /// <summary>Loads the garage, presses "LUCKY SPIN" and runs past the panel's opening fades.</summary>
    public void OpenRoll()
    {
        Start();
        Roll = FindInScene<RewardRollMenu>();
        Assert.False(Roll.Entity.ActiveSelf);
        Press(FindInScene<Button>(RewardRollBuilder.OpenButtonName));
        Run(0.4f);
        Collect();
    }

    public static T FindInScene<T>(string? _entityName = null) where T : Component
    {
        var found = new List<T>();
        foreach (var root in GameRuntime.Current.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        if (_entityName is not null) found.RemoveAll(c => c.Entity.Name != _entityName);
        return Assert.Single(found);
    }

    public float RingAngle(int _ring) => RewardRollMenu.RingAngle(Roll.m_RingImages[_ring]!.Transform);

    /// <summary>Seeds the random source so that the next spin of the active ring hits or misses, well clear of the arc's ends.</summary>
    public void SteerNextSpin(bool _hit)
    {
        int ring = Roll.m_RollIndex;
        float start = RingAngle(ring);
        float chance = Roll.m_DropChance[ring];
        for (int seed = 1; seed < 100_000; seed++)
        {
            int turns = new RandomSource(seed).RangeInclusive(RewardRollMenu.MinTurns, RewardRollMenu.MaxTurns);
            float z = (start + RewardRollMenu.DegreesPerTurn * turns) % 360f;
            float arc = 3.6f * chance;
            if (z < 0.5f || z > 359.5f || MathF.Abs(z - arc) < 0.5f) continue;
            if (RewardRollMenu.IsHit(z, chance) != _hit) continue;
            Runtime.Random = new RandomSource(seed);
            return;
        }
        Assert.Fail("no seed gives that outcome");
    }

    /// <summary>Presses the spin button and runs until the result's animation has finished.</summary>
    public void Spin(bool? _hit = null)
    {
        if (_hit is bool hit) SteerNextSpin(hit);
        Press(Roll.m_RollButton);
        Assert.True(Roll.IsBusy);
        RunUntilSettled();
    }

    public void RunUntilSettled()
    {
        for (int i = 0; i < 10 * 60 && Roll.IsBusy; i++) Frame();
        Assert.False(Roll.IsBusy);
        Collect();
    }

    /// <summary>Runs frames until <paramref name="_event"/> has been recorded (the result is known, its animation just begun).</summary>
    public void RunUntilEvent(string _event)
    {
        for (int i = 0; i < 10 * 60; i++)
        {
            Frame();
            Collect();
            if (Events.Contains(_event)) return;
        }
        Assert.Fail("never saw " + _event);
    }

    public string[] RollEvents() => Events.Where(e => e.StartsWith("Roll:", StringComparison.Ordinal)).ToArray();
}
