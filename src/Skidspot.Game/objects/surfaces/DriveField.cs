using System.Numerics;

namespace Skidspot.Game.Objects.Surfaces;

/// <summary>
/// Everything on the road that changes the car's slide where it is: surface zones and wind bands that
/// are enabled now. The car asks it every physics step and the prediction at every dot, so both see
/// the same road. Sampling allocates nothing.
/// </summary>
public static class DriveField
{
    private static readonly List<SurfaceZone> Zones = new();
    private static readonly List<WindBand> Winds = new();
    private static readonly List<JumpRamp> Ramps = new();
    private static readonly List<JumpDeck> Decks = new();

    /// <summary>True when nothing on the road changes the slide (the plain-road fast path).</summary>
    public static bool IsEmpty => Zones.Count == 0 && Winds.Count == 0 && Ramps.Count == 0 && Decks.Count == 0;

    /// <summary>True when some ramp may lift the car (or some deck may hold it up).</summary>
    public static bool HasRamps => Ramps.Count > 0 || Decks.Count > 0;

    public static void Add(SurfaceZone _zone)
    {
        if (!Zones.Contains(_zone)) Zones.Add(_zone);
    }

    public static void Remove(SurfaceZone _zone) => Zones.Remove(_zone);

    public static void Add(WindBand _band)
    {
        if (!Winds.Contains(_band)) Winds.Add(_band);
    }

    public static void Remove(WindBand _band) => Winds.Remove(_band);

    public static void Add(JumpRamp _ramp)
    {
        if (!Ramps.Contains(_ramp)) Ramps.Add(_ramp);
    }

    public static void Remove(JumpRamp _ramp) => Ramps.Remove(_ramp);

    public static void Add(JumpDeck _deck)
    {
        if (!Decks.Contains(_deck)) Decks.Add(_deck);
    }

    public static void Remove(JumpDeck _deck) => Decks.Remove(_deck);

    /// <summary>
    /// The height a car at world (x, z) can stand on: the highest deck top under it that is no higher than
    /// <paramref name="_reach"/> (a deck above that is a wall to it), or the road's 0.
    /// </summary>
    public static float FloorAt(float _x, float _z, float _reach)
    {
        float floor = 0f;
        for (int i = 0; i < Decks.Count; i++)
        {
            var deck = Decks[i];
            if (deck.m_Height > floor && deck.m_Height <= _reach && deck.Contains(_x, _z)) floor = deck.m_Height;
        }
        return floor;
    }

    /// <summary>The jump ramp under world (x, z), if any.</summary>
    public static JumpRamp? RampAt(float _x, float _z)
    {
        for (int i = Ramps.Count - 1; i >= 0; i--)
            if (Ramps[i].Contains(_x, _z)) return Ramps[i];
        return null;
    }

    /// <summary>Takes every zone's and band's place in the world again, after the level has moved.</summary>
    public static void Remeasure()
    {
        foreach (var z in Zones) z.Measure();
        foreach (var w in Winds) w.Measure();
        foreach (var r in Ramps) r.Measure();
        foreach (var d in Decks) d.Measure();
    }

    /// <summary>
    /// How the road acts on a car whose centre is at (x, z) of the world at game time <paramref name="_time"/>:
    /// the drag and pull multipliers of the zone it is over (the latest enabled one, where zones overlap;
    /// 1 and 1 on plain road) and the sum of the winds' pushes.
    /// </summary>
    public static void Sample(float _x, float _z, float _time, out float _dragScale, out float _pullScale, out Vector2 _wind)
    {
        _dragScale = 1f;
        _pullScale = 1f;
        for (int i = Zones.Count - 1; i >= 0; i--)
        {
            var zone = Zones[i];
            if (!zone.Contains(_x, _z)) continue;
            _dragScale = zone.GetDragScale;
            _pullScale = zone.GetPullScale;
            break;
        }
        _wind = Vector2.Zero;
        for (int i = 0; i < Winds.Count; i++) _wind += Winds[i].PushAt(_x, _z, _time);
    }

    /// <summary>Forgets everything (a scene that goes away takes its zones with it; tests start clean).</summary>
    public static void Clear()
    {
        Zones.Clear();
        Winds.Clear();
        Ramps.Clear();
        Decks.Clear();
    }
}
