using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Cameras;

/// <summary>
/// Marks an interface rectangle that lies over the road while a level is played (the level's title, the
/// progress strip, the skip button, the settings gear, the aiming hint). <see cref="CameraFramer"/> keeps
/// what matters on the road out from under the ones along the top of the screen.
/// </summary>
public sealed class ViewCover : Component
{
    /// <summary>Shown only on the start overlay, before the first touch of a level (the title, the hint).</summary>
    public bool m_StartOnly;
}

/// <summary>One thing on the road the player must see while aiming: a bay, the car's start, an obstacle.</summary>
public readonly record struct KeyThing(string Name, Bounds Box);

/// <summary>
/// What a sub-level shows that no interface may hide, and the part of the screen the interface leaves free.
/// Shared by the camera's framing rule and the tests that check it.
/// </summary>
public static class PlayView
{
    /// <summary>Obstacles count up to this height: what a car can run into, not a raised arm's tip.</summary>
    public const float ObstacleHeight = 1.5f;

    /// <summary>Screen pixels kept between a key thing and the interface.</summary>
    public const float Margin = 6f;

    /// <summary>Half the sub-level's road across (x) and its stretch along it (z, from the car's start): where an obstacle counts.</summary>
    public const float RoadHalfWidth = 11.5f;
    public const float RoadNear = -6f;
    public const float RoadFar = 44f;

    // A parked car is a small solid; a kerb or a wall is a long one.
    private const float SmallSolid = 5f;

    /// <summary>
    /// The key things of sub-level <paramref name="_index"/> (every bay of an arena), as they stand once the
    /// sub-level is in place in front of the camera: bays, the car's start, obstacles on the road, the boss.
    /// </summary>
    public static void Collect(LevelsController _levels, int _index, List<KeyThing> _into)
    {
        var script = _levels.GetLevelScript;
        if (script is null) return;
        bool boss = script.GetLevelType == LevelType.Boss;
        var parts = script.GetLevelParts;
        Entity? root = boss ? script.Entity : _index < parts.Length && Component.IsAlive(parts[_index]) ? parts[_index].Entity : null;
        if (root is null) return;
        // A standard sub-level is in place once the level has slid back by its index in pitches.
        var shift = boss ? Vector3.Zero : new Vector3(0f, 0f, -LevelsController.SubLevelPitch * _index - _levels.Transform.Position.Z);
        var origin = root.Transform.Position;

        var spots = new List<ParckingScript>();
        root.GetComponentsInChildren(spots, includeInactive: true);
        foreach (var spot in spots) _into.Add(new KeyThing("bay " + spot.Entity.Name, Footprint(spot.Transform, spot.GetBaySize, 0.05f, shift)));

        var car = boss ? null : parts[_index].m_Player;
        var start = car is not null ? car.Transform.Position : origin;
        _into.Add(new KeyThing("car", Bounds.FromMinMax(start + shift + new Vector3(-1.05f, -0.5f, -2.2f), start + shift + new Vector3(1.05f, 0.9f, 2.2f))));

        var bossEntity = script.m_BossAnimator?.Entity;
        var renderers = new List<MeshRenderer>();
        var obstacles = new List<IntractObjectScript>();
        root.GetComponentsInChildren(obstacles, includeInactive: true);
        foreach (var o in obstacles)
        {
            bool isBoss = bossEntity is not null && (IsUnder(o.Transform, bossEntity.Transform) || IsUnder(bossEntity.Transform, o.Transform));
            if (!isBoss && !OnRoad(o.Transform.Position, origin)) continue;
            if (Box(o.Entity, renderers, isBoss ? float.PositiveInfinity : ObstacleHeight) is { } box)
                _into.Add(new KeyThing(isBoss ? "boss" : o.Entity.Name, Shifted(box, shift)));
        }
        var decoys = new List<DecoyBayScript>();
        root.GetComponentsInChildren(decoys, includeInactive: true);
        foreach (var d in decoys)
            if (OnRoad(d.Transform.Position, origin))
                _into.Add(new KeyThing("decoy " + d.Entity.Name, Footprint(d.Transform, new Vector2(6f, 4.2f), 0.05f, shift)));
        var solids = new List<BorderScript>();
        root.GetComponentsInChildren(solids, includeInactive: true);
        foreach (var s in solids)
        {
            if (s.GetComponent<BoxCollider>() is not { } collider) continue;
            var size = collider.Size * s.Transform.LossyScale;
            if (size.X > SmallSolid || size.Z > SmallSolid || !OnRoad(s.Transform.Position, origin)) continue;
            if (Box(s.Entity, renderers, ObstacleHeight) is { } box) _into.Add(new KeyThing(s.Entity.Name, Shifted(box, shift)));
        }
    }

    private static bool OnRoad(Vector3 _p, Vector3 _origin)
    {
        var rel = _p - _origin;
        return MathF.Abs(rel.X) <= RoadHalfWidth && rel.Z >= RoadNear && rel.Z <= RoadFar;
    }

    private static bool IsUnder(Transform _t, Transform _ancestor)
    {
        for (var p = _t; p is not null; p = p.Parent)
            if (p == _ancestor) return true;
        return false;
    }

    private static Bounds Footprint(Transform _t, Vector2 _size, float _height, Vector3 _shift)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var rot = _t.Rotation;
        foreach (var (dx, dz) in Corners)
        {
            var p = _t.Position + _shift + Vector3.Transform(new Vector3(dx * _size.X * 0.5f, 0f, dz * _size.Y * 0.5f), rot);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p + new Vector3(0f, _height, 0f));
        }
        return Bounds.FromMinMax(min, max);
    }

    private static readonly (float, float)[] Corners = [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];

    private static Bounds? Box(Entity _e, List<MeshRenderer> _renderers, float _maxHeight)
    {
        _renderers.Clear();
        _e.GetComponentsInChildren(_renderers, includeInactive: true);
        Bounds? all = null;
        foreach (var r in _renderers)
        {
            var b = r.Bounds;
            if (b.Size == Vector3.Zero) continue;
            all = all is { } a ? Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
        }
        if (all is not { } box) return null;
        float top = MathF.Min(box.Max.Y, MathF.Max(box.Min.Y, 0f) + _maxHeight);
        return Bounds.FromMinMax(box.Min, new Vector3(box.Max.X, MathF.Max(top, box.Min.Y), box.Max.Z));
    }

    private static Bounds Shifted(Bounds _b, Vector3 _shift) => new(_b.Center + _shift, _b.Size);

    /// <summary>A box's screen rectangle in pixels, y down from the top of the screen; false when any of it is behind the camera.</summary>
    public static bool ScreenRect(Camera _camera, Bounds _box, out UiRect _rect)
    {
        float h = Camera.ScreenSize.Y;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool inFront = true;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? _box.Min.X : _box.Max.X, (i & 2) == 0 ? _box.Min.Y : _box.Max.Y, (i & 4) == 0 ? _box.Min.Z : _box.Max.Z);
            var s = _camera.WorldToScreenPoint(corner);
            if (s.Z <= _camera.NearClipPlane) inFront = false;
            var p = new Vector2(s.X, h - s.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        _rect = UiRect.FromMinMax(min, max);
        return inFront;
    }

    /// <summary>An interface rectangle in screen pixels, y down from the top of the screen.</summary>
    public static UiRect FromTop(UiRect _screenRect)
    {
        float h = Camera.ScreenSize.Y;
        return UiRect.FromMinMax(new Vector2(_screenRect.XMin, h - _screenRect.YMax), new Vector2(_screenRect.XMax, h - _screenRect.YMin));
    }

    /// <summary>
    /// The lowest edge, in pixels from the top, of the covers along the top of the screen that show on
    /// sub-level <paramref name="_index"/> (the start overlay's ones only on the first, and over a whole arena).
    /// </summary>
    public static float TopCoversBottom(IReadOnlyList<ViewCover> _covers, bool _withStartOverlay)
    {
        float h = Camera.ScreenSize.Y;
        float bottom = 0f;
        foreach (var cover in _covers)
        {
            if (!Component.IsAlive(cover) || (cover.m_StartOnly && !_withStartOverlay)) continue;
            if (cover.GetComponent<RectTransform>() is not { } rt) continue;
            var r = FromTop(rt.ScreenRect);
            if (r.Center.Y > h * 0.5f) continue;
            bottom = MathF.Max(bottom, r.YMax);
        }
        return bottom;
    }

    /// <summary>The banner's strip at the bottom in pixels, kept free whether the banner shows now or not (it comes and goes).</summary>
    public static float BannerStrip(IReadOnlyList<ViewCover> _covers)
    {
        foreach (var cover in _covers)
            if (Component.IsAlive(cover) && cover.GetComponentInParent<Canvas>() is { } canvas)
                return HouseAdPresenter.BannerHeight * canvas.ScaleFactor;
        return 0f;
    }
}
