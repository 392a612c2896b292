using System.Globalization;
using System.Numerics;
using System.Text;
using Skidspot.Game.Objects;
using Skidspot.Game.Objects.Surfaces;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// The level atlas: per sub-level a top-down picture to scale of everything the car can meet, every aim's
/// path at the prompt release coloured by how it ended, a strip of every aim × release moment, and the
/// sub-level's figures; then a contact sheet of them all and a README that links each picture.
/// Written by <c>level-check --atlas DIR</c>.
/// </summary>
public static class LevelAtlas
{
    /// <summary>Pixels a world unit on a sub-level's picture.</summary>
    public const float PixelsPerUnit = 14f;

    /// <summary>
    /// A park whose path passes this close (the car's centre to the thing's edge), before it reaches its bay, to
    /// something that ends the attempt is a near miss: the car is 3.6 long, so a car drifting sideways has under
    /// 0.7 to spare.
    /// </summary>
    public const float NearMissReach = 2.5f;

    private const int Pad = 14;
    private const int MinWidth = 600;
    private const int CellWidth = 7;
    private const int CellHeight = 9;
    private const int Thumb = 2;

    // The palette: the road greys, the things that end an attempt warm, paths in the outcome colours.
    public static readonly Rgba Paper = Rgba.Hex(0x20262B);
    public static readonly Rgba Field = Rgba.Hex(0x2E3A31);
    public static readonly Rgba Asphalt = Rgba.Hex(0x555B62);
    public static readonly Rgba GridColour = Rgba.Hex(0xFFFFFF, 22);
    public static readonly Rgba Ink = Rgba.Hex(0xECEFF1);
    public static readonly Rgba Dim = Rgba.Hex(0x9AA5AE);
    public static readonly Rgba ParkColour = Rgba.Hex(0x3DDC84);
    public static readonly Rgba CrashColour = Rgba.Hex(0xF0484A);
    public static readonly Rgba StallColour = Rgba.Hex(0xFFB020);
    public static readonly Rgba BlockedColour = Rgba.Hex(0x6B7780);
    public static readonly Rgba NearMissColour = Rgba.Hex(0xFF5FD7);
    public static readonly Rgba MoverWayColour = Rgba.Hex(0xC7A4FF);

    public static Rgba Fill(FootprintKind _kind) => _kind switch
    {
        FootprintKind.Ground => Asphalt,
        FootprintKind.Snow => Rgba.Hex(0xDCE6EE, 210),
        FootprintKind.Ramp => Rgba.Hex(0x4A86D0, 220),
        FootprintKind.Trigger => Rgba.Hex(0xE8C547, 70),
        FootprintKind.Spot => Rgba.Hex(0xF5DA4E, 110),
        FootprintKind.Prop => Rgba.Hex(0x8C7B63),
        FootprintKind.Border => Rgba.Hex(0xA33A3A),
        FootprintKind.Obstacle => Rgba.Hex(0xDD7F2A),
        FootprintKind.Mover => Rgba.Hex(0x9A5CE6, 200),
        FootprintKind.Paint => Rgba.Hex(0xD8DCE0, 70),
        FootprintKind.Scenery => Rgba.Hex(0xFFFFFF, 40),
        FootprintKind.Surface => Rgba.Hex(0x9FD8F0, 120),
        FootprintKind.Wind => Rgba.Hex(0x5FE0C8, 50),
        _ => Dim,
    };

    /// <summary>Paint and scenery keep their own colour, faded, so a railway or a zebra reads as what it is.</summary>
    public static Rgba FillOf(Footprint _f)
    {
        if (_f.Kind == FootprintKind.Surface)
            return _f.Surface switch { SurfaceKind.Ice => Rgba.Hex(0x9FD8F0, 130), SurfaceKind.DeepSnow => Rgba.Hex(0xF4F8FB, 150), _ => Rgba.Hex(0xD9B36C, 130) };
        if (_f.Tint is not { } t || _f.Kind is not (FootprintKind.Paint or FootprintKind.Scenery)) return Fill(_f.Kind);
        return new Rgba((byte)(255 * Math.Clamp(t.R, 0f, 1f)), (byte)(255 * Math.Clamp(t.G, 0f, 1f)), (byte)(255 * Math.Clamp(t.B, 0f, 1f)), _f.Kind == FootprintKind.Paint ? (byte)110 : (byte)60);
    }

    public static Rgba Edge(FootprintKind _kind) => _kind switch
    {
        FootprintKind.Ground => Rgba.Hex(0x6A7079),
        FootprintKind.Snow => Rgba.Hex(0xFFFFFF),
        FootprintKind.Ramp => Rgba.Hex(0x9CC6F5),
        FootprintKind.Trigger => Rgba.Hex(0xE8C547),
        FootprintKind.Spot => Rgba.Hex(0xF5DA4E),
        FootprintKind.Prop => Rgba.Hex(0xC2AE8E),
        FootprintKind.Border => Rgba.Hex(0xF0EDE6),
        FootprintKind.Obstacle => Rgba.Hex(0xFFC27A),
        FootprintKind.Mover => Rgba.Hex(0xDCC4FF),
        FootprintKind.Scenery => Rgba.Hex(0xFFFFFF, 150),
        FootprintKind.Surface => Rgba.Hex(0xFFFFFF, 120),
        FootprintKind.Wind => Rgba.Hex(0x5FE0C8),
        _ => Ink,
    };

    public static Rgba Colour(Outcome _outcome) => _outcome switch
    {
        Outcome.Park => ParkColour,
        Outcome.Crash => CrashColour,
        Outcome.Stall => StallColour,
        _ => BlockedColour,
    };

    /// <summary>One sub-level's drawing and where it went.</summary>
    private sealed record Sheet(SubLevelReport Report, string File, Raster Map, Raster Picture, int NearMisses, string Label);

    /// <summary>Draws every report's sub-level into <paramref name="_dir"/>, then the contact sheet and the README; returns the pictures drawn.</summary>
    public static int Write(string _dir, IReadOnlyList<SubLevelReport> _reports, LevelChecker _checker)
    {
        Directory.CreateDirectory(_dir);
        var sheets = new List<Sheet>();
        foreach (var report in _reports)
        {
            var root = _checker.LoadSubLevel(report.Level, report.SubLevel);
            if (root is null) continue;
            var scene = AtlasScene.Read(root);
            // In an arena the earlier cars stand where they parked (at the middle of their widest winning run).
            if (_checker.IsBoss(report.Level))
                foreach (var earlier in _reports.Where(r => r.Level == report.Level && r.SubLevel < report.SubLevel))
                    if (ParkedAt(earlier) is { } parked) scene.ParkedCars.Add(parked);
            bool boss = _checker.IsBoss(report.Level);
            var map = DrawMap(scene, report, out int nearMisses);
            string label = LabelOf(report, boss);
            var picture = Compose(map, report, label, nearMisses, boss);
            string file = FileOf(report);
            picture.SavePng(Path.Combine(_dir, file));
            sheets.Add(new Sheet(report, file, map, picture, nearMisses, label));
        }
        ContactSheet(sheets).SavePng(Path.Combine(_dir, "contact-sheet.png"));
        File.WriteAllText(Path.Combine(_dir, "README.md"), Readme(sheets));
        return sheets.Count;
    }

    /// <summary>Where the car of <paramref name="_r"/> rests when released at the middle of its widest winning run; null when none parks there.</summary>
    private static Vector2? ParkedAt(SubLevelReport _r)
    {
        var prompt = _r.AtMoment(0);
        float aim = SubLevelReport.MiddleOfWidestRange(prompt);
        var park = prompt.FirstOrDefault(a => a.Outcome == Outcome.Park && MathF.Abs(a.Aim - aim) < 1e-4f);
        return park.Path is { Length: > 0 } path ? path[^1] : null;
    }

    /// <summary>The picture's file name: the template's name (a resource path's slashes as underscores) and the sub-level.</summary>
    public static string FileOf(SubLevelReport _r) =>
        $"{new string(_r.Level.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray())}-{_r.SubLevel + 1}.png";

    /// <summary>"level 3 (Velna_level_3), sub-level 2/2": the level's number in play order, its template and the part.</summary>
    private static string LabelOf(SubLevelReport _r, bool _boss)
    {
        int number = Array.IndexOf(Game.Core.Constants.LevelsArray, _r.Level) + 1;
        string level = number > 0 ? $"level {number} {_r.Level}" : _r.Level;
        return $"{level}, {(_boss ? "car" : "sub-level")} {_r.SubLevel + 1}/{_r.Parts}";
    }

    /// <summary>
    /// The map of one sub-level: ground, snow, ramps, the solid things, spots and bay lines, the movers' ways,
    /// the car's start, then the paths of the prompt release (crashes under stalls under parks) with their marks.
    /// </summary>
    public static Raster DrawMap(AtlasScene _scene, SubLevelReport _report, out int _nearMisses)
    {
        var view = ViewOf(_scene);
        var map = new Raster(view.Width, view.Height, Field);
        foreach (var kind in new[] { FootprintKind.Ground, FootprintKind.Paint, FootprintKind.Snow, FootprintKind.Surface, FootprintKind.Wind, FootprintKind.Ramp, FootprintKind.Trigger, FootprintKind.Prop, FootprintKind.Border, FootprintKind.Obstacle, FootprintKind.Scenery })
            foreach (var f in _scene.Footprints.Where(f => f.Kind == kind))
            {
                var px = view.ToPixels(f.Outline);
                map.FillPolygon(px, FillOf(f));
                if (kind == FootprintKind.Scenery)
                    for (int i = 0; i < px.Length; i++) map.DashedLine(px[i], px[(i + 1) % px.Length], Edge(kind), 1f, 2f);
                else if (kind is not (FootprintKind.Ground or FootprintKind.Paint))
                    map.StrokePolygon(px, Edge(kind), kind == FootprintKind.Border ? 1f : 1.5f);
                if (kind == FootprintKind.Ramp) RampArrow(map, px);
                if (kind == FootprintKind.Surface) Label(map, px, f.Surface switch { SurfaceKind.Ice => "ice", SurfaceKind.DeepSnow => "deep snow", _ => "sand" });
                if (kind == FootprintKind.Wind) WindArrows(map, px, f.Direction);
            }
        // The ground each mover sweeps: where the car meets it, in some phase of its cycle.
        var sweptFill = Rgba.Hex(0x9A5CE6, 55);
        foreach (var way in _scene.MoverPaths)
        {
            foreach (var band in way.Swept) map.FillPolygon(view.ToPixels(band), sweptFill);
            if (way.Kind == MoverPathKind.Circle && way.Outer > way.Inner)
                map.Ring(view.ToPixel(way.Points[0]), 0.5f * (way.Inner + way.Outer) * view.Scale, sweptFill, (way.Outer - way.Inner) * view.Scale);
        }
        Grid(map, view);
        // White lines over a dark edge, so a bay reads on snow as on asphalt.
        foreach (var bay in _scene.Bays)
        {
            var px = view.ToPixels(bay.Corners());
            map.StrokePolygon(px, Rgba.Hex(0x1A1F24, 150), 4f);
            map.StrokePolygon(px, Ink, 2f);
        }
        foreach (var f in _scene.Footprints.Where(f => f.Kind == FootprintKind.Spot))
        {
            var px = view.ToPixels(f.Outline);
            map.FillPolygon(px, Fill(f.Kind));
            map.StrokePolygon(px, Edge(f.Kind), 1f);
        }
        foreach (var path in _scene.MoverPaths) MoverWay(map, view, path);
        foreach (var f in _scene.Footprints.Where(f => f.Kind == FootprintKind.Mover))
        {
            var px = view.ToPixels(f.Outline);
            map.FillPolygon(px, Fill(f.Kind));
            map.StrokePolygon(px, Edge(f.Kind), 1.5f);
        }
        CarStart(map, view, _scene);
        foreach (var parked in _scene.ParkedCars) ParkedCar(map, view, _scene, parked);

        var prompt = _report.AtMoment(0);
        foreach (var outcome in new[] { Outcome.Crash, Outcome.Stall, Outcome.Park })
            foreach (var r in prompt.Where(r => r.Outcome == outcome && r.Path is { Length: > 0 }))
                map.Polyline(view.ToPixels(r.Path!), Colour(outcome), outcome == Outcome.Park ? 2f : 1.5f);
        // The marks go over every path, so none hides under a later one.
        foreach (var r in prompt.Where(r => r.Path is { Length: > 0 }))
        {
            var end = view.ToPixel(r.Path![^1]);
            switch (r.Outcome)
            {
                case Outcome.Crash: Cross(map, end, CrashColour); break;
                case Outcome.Stall: StallMark(map, end); break;
                case Outcome.Park: map.FillCircle(end, 2.5f, ParkColour); break;
            }
        }
        _nearMisses = 0;
        var solid = _scene.Footprints.Where(f => f.Kind is FootprintKind.Border or FootprintKind.Obstacle).ToList();
        var bays = _scene.Bays.Select(b => b.Corners()).ToList();
        foreach (var r in prompt.Where(r => r.Outcome == Outcome.Park && r.Path is { Length: > 0 }))
            if (NearestApproach(r.Path!.TakeWhile(p => !bays.Any(b => AtlasScene.Distance(p, b) == 0f)).ToList(), solid) is { } near && near.Distance < NearMissReach)
            {
                _nearMisses++;
                map.Ring(view.ToPixel(near.At), 6f, NearMissColour, 2f);
            }
        return map;
    }

    /// <summary>The projection of a sub-level's map: its road and borders with 2 units around, at <see cref="PixelsPerUnit"/>.</summary>
    public static AtlasView ViewOf(AtlasScene _scene)
    {
        var (min, max) = AtlasView.AreaOf(_scene, 2f, 45f);
        return new AtlasView(min, max, PixelsPerUnit, 0, 0);
    }

    /// <summary>The closest a path's centre line comes to any of the footprints, and where; null with none.</summary>
    public static (float Distance, Vector2 At)? NearestApproach(IReadOnlyList<Vector2> _path, IReadOnlyList<Footprint> _solid)
    {
        (float, Vector2)? best = null;
        foreach (var p in _path)
            foreach (var f in _solid)
            {
                float d = AtlasScene.Distance(p, f.Outline);
                if (best is null || d < best.Value.Item1) best = (d, p);
            }
        return best;
    }

    private static void Grid(Raster _map, AtlasView _view)
    {
        for (float x = MathF.Ceiling(_view.Min.X / 5f) * 5f; x <= _view.Max.X; x += 5f)
        {
            float px = _view.ToPixel(new Vector2(x, 0f)).X;
            _map.FillRect((int)px, 0, 1, _map.Height, x == 0f ? GridColour with { A = 50 } : GridColour);
        }
        for (float z = MathF.Ceiling(_view.Min.Y / 5f) * 5f; z <= _view.Max.Y; z += 5f)
        {
            float py = _view.ToPixel(new Vector2(0f, z)).Y;
            _map.FillRect(0, (int)py, _map.Width, 1, z == 0f ? GridColour with { A = 50 } : GridColour);
            if (z % 10f == 0f) _map.Text(3, (int)py + 3, z.ToString(CultureInfo.InvariantCulture), Dim);
        }
    }

    private static void RampArrow(Raster _map, Vector2[] _px)
    {
        // Ramps rise along their +z: up the picture for every ramp of the game so far; the arrow says so.
        var c = _px.Aggregate(Vector2.Zero, (a, p) => a + p) / _px.Length;
        _map.Line(c + new Vector2(0f, 8f), c - new Vector2(0f, 8f), Ink, 2f);
        _map.Line(c - new Vector2(0f, 8f), c + new Vector2(-5f, -3f), Ink, 2f);
        _map.Line(c - new Vector2(0f, 8f), c + new Vector2(5f, -3f), Ink, 2f);
    }

    private static Vector2 Middle(Vector2[] _px) => _px.Aggregate(Vector2.Zero, (a, p) => a + p) / _px.Length;

    private static void Label(Raster _map, Vector2[] _px, string _text)
    {
        var c = Middle(_px);
        _map.Text((int)(c.X - PixelFont.Measure(_text, 1) / 2f), (int)c.Y - 4, _text, Rgba.Hex(0x1A1F24));
    }

    /// <summary>Arrows across a wind band, the way it blows (on the picture, +z is up).</summary>
    private static void WindArrows(Raster _map, Vector2[] _px, Vector2 _direction)
    {
        var d = new Vector2(_direction.X, -_direction.Y);
        var c = Middle(_px);
        var side = new Vector2(-d.Y, d.X);
        foreach (float offset in new[] { -40f, 0f, 40f })
        {
            var from = c + side * 0f + d * (offset - 12f);
            var to = c + d * (offset + 12f);
            _map.Line(from, to, Edge(FootprintKind.Wind), 2f);
            Arrowhead(_map, from, to, Edge(FootprintKind.Wind));
        }
    }

    private static void MoverWay(Raster _map, AtlasView _view, MoverPath _path)
    {
        switch (_path.Kind)
        {
            case MoverPathKind.Line:
                var a = _view.ToPixel(_path.Points[0]);
                var b = _view.ToPixel(_path.Points[1]);
                _map.DashedLine(a, b, MoverWayColour, 2f, 6f);
                _map.FillCircle(a, 4f, MoverWayColour);
                Arrowhead(_map, a, b, MoverWayColour);
                break;
            case MoverPathKind.Circle:
                _map.Ring(_view.ToPixel(_path.Points[0]), _path.Radius * _view.Scale, MoverWayColour, 2f, _dash: 1f);
                _map.FillCircle(_view.ToPixel(_path.Points[0]), 3f, MoverWayColour);
                break;
            case MoverPathKind.Loop:
                var px = _view.ToPixels(_path.Points);
                for (int i = 0; i < px.Length; i++)
                {
                    _map.DashedLine(px[i], px[(i + 1) % px.Length], MoverWayColour, 2f, 6f);
                    Arrowhead(_map, px[i], Vector2.Lerp(px[i], px[(i + 1) % px.Length], 0.55f), MoverWayColour);
                }
                break;
        }
    }

    private static void Arrowhead(Raster _map, Vector2 _from, Vector2 _to, Rgba _c)
    {
        var d = _to - _from;
        if (d.LengthSquared() < 1f) return;
        d = Vector2.Normalize(d);
        var side = new Vector2(-d.Y, d.X);
        _map.FillPolygon([_to, _to - d * 11f + side * 6f, _to - d * 11f - side * 6f], _c);
    }

    private static void CarStart(Raster _map, AtlasView _view, AtlasScene _scene)
    {
        var h = _scene.CarSize * 0.5f;
        var s = _scene.Start;
        var body = new[] { s + new Vector2(-h.X, -h.Y), s + new Vector2(h.X, -h.Y), s + new Vector2(h.X, h.Y), s + new Vector2(-h.X, h.Y) };
        var px = _view.ToPixels(body);
        _map.FillPolygon(px, Rgba.Hex(0xFFFFFF, 60));
        _map.StrokePolygon(px, Ink, 1.5f);
        // The nose, towards +z.
        _map.FillPolygon(_view.ToPixels([s + new Vector2(0f, h.Y), s + new Vector2(-h.X * 0.7f, h.Y - 1f), s + new Vector2(h.X * 0.7f, h.Y - 1f)]), Ink);
    }

    /// <summary>An earlier car of an arena, across its bay as a park settles it.</summary>
    private static void ParkedCar(Raster _map, AtlasView _view, AtlasScene _scene, Vector2 _at)
    {
        var bay = _scene.Bays.OrderBy(b => Vector2.Distance(b.Centre, _at)).FirstOrDefault();
        var half = new Vector2(_scene.CarSize.Y, _scene.CarSize.X) * 0.5f;
        var corners = new PaintedBay(_at, bay?.Yaw ?? 0f, half * 2f).Corners();
        var px = _view.ToPixels(corners);
        _map.FillPolygon(px, Rgba.Hex(0xB8C4CC));
        _map.StrokePolygon(px, Rgba.Hex(0x000000, 160), 1.5f);
    }

    private static void Cross(Raster _map, Vector2 _at, Rgba _c)
    {
        _map.Line(_at + new Vector2(-5f, -5f), _at + new Vector2(5f, 5f), Rgba.Hex(0x000000, 160), 4f);
        _map.Line(_at + new Vector2(-5f, 5f), _at + new Vector2(5f, -5f), Rgba.Hex(0x000000, 160), 4f);
        _map.Line(_at + new Vector2(-4f, -4f), _at + new Vector2(4f, 4f), _c, 2f);
        _map.Line(_at + new Vector2(-4f, 4f), _at + new Vector2(4f, -4f), _c, 2f);
    }

    private static void StallMark(Raster _map, Vector2 _at)
    {
        _map.FillRect((int)_at.X - 5, (int)_at.Y - 5, 11, 11, Rgba.Hex(0x000000));
        _map.FillRect((int)_at.X - 4, (int)_at.Y - 4, 9, 9, StallColour);
    }

    /// <summary>The map with its title, the legend, the strip of aims × moments and the figures.</summary>
    private static Raster Compose(Raster _map, SubLevelReport _r, string _label, int _nearMisses, bool _boss)
    {
        var figures = Figures(_r, _nearMisses);
        int width = Math.Max(MinWidth, _map.Width + 2 * Pad);
        int aims = _r.AtMoment(0).Count;
        int stripWidth = aims * CellWidth;
        int lines = figures.Sum(f => Wrap(f, (width - 2 * Pad) / (PixelFont.Advance * 2)).Count);
        int height = Pad + 2 * PixelFont.LineHeight + 8 + _map.Height + 12 + 2 * PixelFont.LineHeight
            + 16 + _r.Moments * CellHeight + 2 * PixelFont.LineHeight + 10 + lines * 2 * PixelFont.LineHeight + Pad;
        var picture = new Raster(width, height, Paper);
        int y = Pad;
        picture.Text(Pad, y, _label, Ink, 2);
        y += 2 * PixelFont.LineHeight + 8;
        int mapLeft = (width - _map.Width) / 2;
        picture.DrawShrunk(_map, mapLeft, y, 1);
        picture.StrokeRect(mapLeft - 1, y - 1, _map.Width + 2, _map.Height + 2, Dim);
        y += _map.Height + 12;
        Legend(picture, Pad, y);
        y += 2 * PixelFont.LineHeight + 16;

        // Every aim (columns, -1.5 to +1.5) at every release moment (rows), a cell each: runs of red are dead zones.
        int stripLeft = (width - stripWidth) / 2;
        for (int m = 0; m < _r.Moments; m++)
        {
            var row = _r.AtMoment(m);
            for (int i = 0; i < row.Count; i++)
                picture.FillRect(stripLeft + i * CellWidth, y + m * CellHeight, CellWidth - 1, CellHeight - 1, Colour(row[i].Outcome));
        }
        // Ticks at -1, 0 and +1: the prediction clamps the aim, so beyond ±1 every aim steers the same.
        foreach (float tick in new[] { -1.5f, -1f, 0f, 1f, 1.5f })
        {
            int index = (int)MathF.Round((tick + 1.5f) / _r.Step);
            int x = stripLeft + index * CellWidth + CellWidth / 2;
            picture.FillRect(x, y - 4, 1, 3, Dim);
            string text = SubLevelReport.Format(tick);
            picture.Text(Math.Clamp(x - PixelFont.Measure(text, 1) / 2, 0, width - PixelFont.Measure(text, 1)), y + _r.Moments * CellHeight + 3, text, Dim);
        }
        y += _r.Moments * CellHeight + PixelFont.LineHeight + 4;
        string stripNote = _r.Moments > 1
            ? $"aims -1.5..+1.5 across, {_r.Moments} release moments over {_r.Cycle.ToString("0.0", CultureInfo.InvariantCulture)} s down; paths above: the top row"
            : "aims -1.5..+1.5 across, one release moment (nothing moves)";
        picture.Text(Math.Max(Pad, (width - PixelFont.Measure(stripNote, 1)) / 2), y, stripNote, Dim);
        y += PixelFont.LineHeight + 14;
        foreach (var f in figures)
            foreach (var line in Wrap(f, (width - 2 * Pad) / (PixelFont.Advance * 2)))
            {
                picture.Text(Pad, y, line, line.StartsWith("gate:", StringComparison.Ordinal) ? CrashColour : Ink, 2);
                y += 2 * PixelFont.LineHeight;
            }
        return picture;
    }

    private static void Legend(Raster _p, int _x, int _y)
    {
        int x = _x;
        foreach (var (c, text) in new[] { (ParkColour, "park"), (CrashColour, "crash x"), (StallColour, "stall"), (NearMissColour, "near miss o"), (MoverWayColour, "mover's way") })
        {
            _p.FillRect(x, _y + 2, 14, 8, c);
            x = _p.Text(x + 19, _y + 2, text, Ink) + 14;
        }
        x = _x;
        int y = _y + PixelFont.LineHeight + 4;
        foreach (var kind in new[] { FootprintKind.Border, FootprintKind.Obstacle, FootprintKind.Mover, FootprintKind.Prop, FootprintKind.Ramp, FootprintKind.Snow, FootprintKind.Spot, FootprintKind.Scenery, FootprintKind.Wind })
        {
            _p.FillRect(x, y + 2, 14, 8, Fill(kind));
            _p.StrokeRect(x, y + 2, 14, 8, Edge(kind));
            x = _p.Text(x + 19, y + 2, kind switch { FootprintKind.Spot => "spot", FootprintKind.Scenery => "no collider", _ => kind.ToString().ToLowerInvariant() }, Ink) + 12;
        }
    }

    /// <summary>The figures printed under a sub-level's picture, one entry a line before wrapping.</summary>
    public static List<string> Figures(SubLevelReport _r, int _nearMisses)
    {
        var times = _r.ParkTimes;
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"wins {100f * _r.WinningShare:0}% ({_r.Parks} of {_r.Results.Count})")
                + (_r.Band is { } b ? string.Create(CultureInfo.InvariantCulture, $", band {100f * b.X:0}-{100f * b.Y:0}%") : ", no band"),
            string.Create(CultureInfo.InvariantCulture, $"widest run {_r.BestWidestRun:0.00}, clean {_r.CleanParks}/{_r.Parks}, near misses {_nearMisses}"),
            string.Create(CultureInfo.InvariantCulture, $"crashes {_r.Count(Outcome.Crash)}, stalls {_r.Count(Outcome.Stall)}")
                + (_r.Count(Outcome.Blocked) > 0 ? $", blocked {_r.Count(Outcome.Blocked)}" : ""),
            _r.Parks == 0 ? "no park" : string.Create(CultureInfo.InvariantCulture, $"park after {SubLevelReport.Percentile(times, 0.5f):0.00} s median, {SubLevelReport.Percentile(times, 0.95f):0.00} s p95"),
            "winning aims " + SubLevelReport.Ranges(_r.AtMoment(0)),
        };
        foreach (var failure in _r.GateFailures()) lines.Add("gate: " + failure);
        return lines;
    }

    /// <summary>Breaks <paramref name="_text"/> at spaces into lines of at most <paramref name="_columns"/> characters.</summary>
    public static List<string> Wrap(string _text, int _columns)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in _text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > _columns)
            {
                lines.Add(line.ToString());
                line.Clear().Append("  ");
            }
            if (line.Length > 0 && line.ToString() != "  ") line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>Every sub-level's map, halved, in rows, each under its label and share.</summary>
    private static Raster ContactSheet(List<Sheet> _sheets)
    {
        const int columns = 7;
        int cellW = Math.Max(_sheets.Select(s => s.Map.Width / Thumb).DefaultIfEmpty(100).Max(), 150) + 12;
        int cellH = _sheets.Select(s => s.Map.Height / Thumb).DefaultIfEmpty(100).Max() + 3 * PixelFont.LineHeight + 12;
        int rows = (_sheets.Count + columns - 1) / columns;
        int titleH = 2 * PixelFont.LineHeight + 2 * Pad;
        var sheet = new Raster(columns * cellW + Pad, titleH + rows * cellH + 2 * PixelFont.LineHeight + Pad, Paper);
        sheet.Text(Pad, Pad, $"level atlas: {_sheets.Select(s => s.Report.Level).Distinct().Count()} levels, {_sheets.Count} sub-levels, paths at the prompt release", Ink, 2);
        for (int i = 0; i < _sheets.Count; i++)
        {
            var s = _sheets[i];
            int x = Pad + i % columns * cellW, y = titleH + i / columns * cellH;
            int number = Array.IndexOf(Game.Core.Constants.LevelsArray, s.Report.Level) + 1;
            sheet.Text(x, y, number > 0 ? $"{number}-{s.Report.SubLevel + 1} {s.Report.Level}" : $"{s.Report.Level} {s.Report.SubLevel + 1}", Ink);
            var r = s.Report;
            string share = string.Create(CultureInfo.InvariantCulture, $"{100f * r.WinningShare:0}% run {r.BestWidestRun:0.00} st {r.Count(Outcome.Stall)} nm {s.NearMisses}");
            sheet.Text(x, y + PixelFont.LineHeight, share, r.GateFailures().Count > 0 ? CrashColour : Dim);
            int top = y + 2 * PixelFont.LineHeight + 4;
            sheet.DrawShrunk(s.Map, x, top, Thumb);
            sheet.StrokeRect(x - 1, top - 1, s.Map.Width / Thumb + 2, s.Map.Height / Thumb + 2, Dim);
        }
        sheet.Text(Pad, sheet.Height - Pad - PixelFont.LineHeight, "under each: winning share, widest winning run, stalls (st) and near misses (nm); red: refused by the gate", Dim);
        return sheet;
    }

    private static string Readme(List<Sheet> _sheets)
    {
        var text = new StringBuilder();
        text.AppendLine("# Level atlas");
        text.AppendLine();
        text.AppendLine("Written by `dotnet run -c Release --project tools/Skidspot.Tools -- level-check --atlas docs/levels`; do not edit by hand.");
        text.AppendLine("How to read the pictures: [docs/LEVELS.md, \"The level atlas\"](../LEVELS.md#the-level-atlas).");
        text.AppendLine();
        text.AppendLine("![Every sub-level](contact-sheet.png)");
        text.AppendLine();
        text.AppendLine("| sub-level | wins (band) | widest run | clean parks | crashes | stalls | near misses | park median / p95 (s) | winning aims at the prompt release |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var s in _sheets)
        {
            var r = s.Report;
            var times = r.ParkTimes;
            string band = r.Band is { } b ? string.Create(CultureInfo.InvariantCulture, $" ({100f * b.X:0}–{100f * b.Y:0}%)") : "";
            string gate = r.GateFailures().Count > 0 ? " **gate: " + string.Join("; ", r.GateFailures()) + "**" : "";
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| [{s.Label}]({s.File}) | {100f * r.WinningShare:0}%{band}{gate} | {r.BestWidestRun:0.00} | {r.CleanParks}/{r.Parks} | {r.Count(Outcome.Crash)} | {r.Count(Outcome.Stall)} | {s.NearMisses} | {SubLevelReport.Percentile(times, 0.5f):0.00} / {SubLevelReport.Percentile(times, 0.95f):0.00} | {SubLevelReport.Ranges(r.AtMoment(0))} |"));
        }
        return text.ToString();
    }
}
