/*
 * Builds a bare stretch for each theme and lot pairing, lets the theme dress it for one frame,
 * then checks where the props ended up. The lot's road colliders are flattened into rectangles on
 * the ground plane, and the meshes of each prop still showing are tested against them. The same
 * pass counts props that differ from the theme's prototype, which separates the straight road,
 * where none may differ, from the wide lot, where some must.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Level.Themes;

namespace Skidspot.Game.Tests.Themes;

/// <summary>
/// Every theme on every lot shape keeps its props off the tarmac, and on the straight road, which the themes
/// were laid out beside, it leaves every prop where it was authored.
/// </summary>
public sealed class SceneryClearanceTests : GameFixture
{
    private static readonly string[] Themes = ["Countryside", "Winter", "NightCity", "Port", "Desert", "Fairground", "Mountain", "Stadium"];
    private static readonly string[] Lots = ["Rigs/Roads/Straight", "Rigs/Lots/Wide", "Rigs/Lots/LApproach"];

    public static TheoryData<string, string> Cases()
    {
        // Eight themes on three lots give 24 cases.
        var data = new TheoryData<string, string>();
        foreach (var theme in Themes) foreach (var lot in Lots) data.Add(theme, lot);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_theme_s_props_stand_off_the_lot_s_tarmac(string theme, string lot)
    {
        var template = Runtime.Resources.Load<Template>(ThemeScript.ThemesFolder + theme)!;
        Entity stretch;
        using (Runtime.BeginBuild())
        {
            stretch = new Entity("Stretch");
            Runtime.Resources.Load<Template>(lot)!.Instantiate(stretch.Transform);
            stretch.AddComponent<ThemeScript>().m_Theme = template;
        }
        Frame();

        var tarmac = new List<(Vector2 Min, Vector2 Max)>();
        var boxes = new List<BoxCollider>();
        stretch.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var box in boxes)
            if (box.Entity.Name is "Asphalt" or "Approach" or "Turn")
            {
                var c = box.Transform.Position;
                // Rectangles lie on the world's x/z plane, so the Y of these vectors holds z. A
                // box at z 15 with Size.Z 44 spans -7 to 37.
                var half = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
                tarmac.Add((new Vector2(c.X, c.Z) - half, new Vector2(c.X, c.Z) + half));
            }
        Assert.NotEmpty(tarmac);

        var scenery = stretch.Transform.Find(theme)!;
        var authored = template.Prototype.Transform;
        int moved = 0;
        var meshes = new List<PrimitiveMesh>();
        for (int i = 0; i < scenery.ChildCount; i++)
        {
            var prop = scenery.GetChild(i);
            // Props are paired with the prototype's children by index, so both must keep the same
            // order. A hidden prop counts as moved.
            if (prop.LocalPosition != authored.GetChild(i).LocalPosition || !prop.Entity.ActiveSelf) moved++;
            if (!prop.Entity.ActiveSelf) continue;
            meshes.Clear();
            prop.Entity.GetComponentsInChildren(meshes);
            foreach (var mesh in meshes)
            {
                // What stands on the ground and shows above the road: not a decal, not an arm overhead.
                var low = mesh.Transform.TransformPoint(mesh.Center - mesh.Size * 0.5f);
                var high = mesh.Transform.TransformPoint(mesh.Center + mesh.Size * 0.5f);
                // A turned or flipped mesh can swap its corners, so the heights are sorted first.
                float bottom = MathF.Min(low.Y, high.Y), top = MathF.Max(low.Y, high.Y);
                if (top - bottom < 0.05f || bottom > 1f || top <= 0.01f) continue;
                var at = mesh.Transform.TransformPoint(mesh.Center);
                foreach (var (min, max) in tarmac)
                    Assert.False(at.X > min.X && at.X < max.X && at.Z > min.Y && at.Z < max.Y,
                        $"{prop.Entity.Name}/{mesh.Entity.Name} stands on the tarmac at ({at.X:0.0}, {at.Z:0.0})");
            }
        }
        // Stadium is exempt from having to move on the wide lot, and LApproach has no demand on
        // the count.
        if (lot == "Rigs/Roads/Straight") Assert.Equal(0, moved);
        else if (lot == "Rigs/Lots/Wide" && theme != "Stadium") Assert.True(moved > 0, "the wide lot moved nothing");
    }
}
