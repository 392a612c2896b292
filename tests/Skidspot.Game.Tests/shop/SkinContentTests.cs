/*
 * Checks the authored skin and trail content against what the shop, the reward screens and the car
 * expect of it. Catalogue tests compare records with the templates and icons loaded by path, and
 * check how the categories are shared out. Geometry tests instantiate templates and measure their
 * parts, using WorldBounds to compare each mesh with the size limits declared at the top of the
 * class. Further tests make sure that no two skins or trails look the same.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

/// <summary>The authored skins, trails and their catalogue records, as the shop, the rewards and the car use them.</summary>
public sealed class SkinContentTests : GameFixture
{
    // The car's box collider is 1.8 × 0.9 × 3.6 about the body's centre; the road is at local y = -0.5.
    private const float HalfWidth = 0.95f, HalfLength = 1.95f, Road = -0.5f, Roof = 2.0f;

    /// <summary>
    /// Turns a missing catalogue into a clear failure message instead of a null reference later in
    /// the test.
    /// </summary>
    private static SkinCatalogue Catalogue() =>
        SkinCatalogue.Load() ?? throw new Xunit.Sdk.XunitException("Catalogue/Skins did not load");

    [Fact]
    public void Every_record_points_at_its_own_template_and_icon_in_number_order()
    {
        var catalogue = Catalogue();
        Assert.Equal(Constants.PlayerPref_SkinsCount, catalogue.m_Skins.Length);
        Assert.Equal(Constants.PlayerPref_TrailsCount, catalogue.m_Trails.Length);
        // Skins and trails share one loop because their records follow the same naming: position i
        // holds id i + 1, so index 0 of the skins is "Skin_1", loaded from "Skins/Skin_1".
        foreach (var (records, kind, folder) in new[] { (catalogue.m_Skins, "Skin", "Skins"), (catalogue.m_Trails, "Trail", "Trails") })
        {
            for (int i = 0; i < records.Length; i++)
            {
                var r = records[i];
                string id = kind + "_" + (i + 1);
                Assert.Equal(id, r.GetSkinId);
                Assert.Same(Resources.Load<Template>(folder + "/" + id), r.GetSkin);
                Assert.NotNull(r.GetSkin);
                var icon = r.GetSkinSprite;
                Assert.NotNull(icon);
                Assert.Same(Resources.Load<Sprite>("Sprites/Icons/" + id), icon);
                // Icons must be square, with a side of 64 to 512 pixels.
                Assert.Equal(icon!.Width, icon.Height);
                Assert.InRange(icon.Width, 64, 512);
                Assert.Same(r, catalogue.Find(id));
                Assert.Same(r, SkinData.Find(records, id));
                // Trails are listed only by the trails shop; skins never carry the trail category.
                Assert.Equal(kind == "Trail", r.GetSkinType == SkinType.Trail);
                // Only blogger skins are sold at their own price; the others are granted or unlocked at random.
                if (r.GetSkinType == SkinType.Bloger) Assert.True(r.GetPrice > 0, id + " is a blogger skin without a price");
                else Assert.Equal(0, r.GetPrice);
            }
        }
        // There are 36 skins, so 37 is the first number past the end. The second lookup shows that
        // ids are case-sensitive. Both must give null and not throw.
        Assert.Null(catalogue.Find("Skin_37"));
        Assert.Null(catalogue.Find("skin_1"));
    }

    [Fact]
    public void Categories_fit_the_first_run_the_shop_and_the_reward_screens()
    {
        var catalogue = Catalogue();
        // The starting skin is owned from the first run, so it must be an ordinary one.
        Assert.Equal(SkinType.Common, catalogue.Find("Skin_1")!.GetSkinType);
        // The four pools must add up to all 36 skins, so none may carry a category outside them.
        // With 12 rare, 6 legendary and 6 blogger skins, 12 common ones remain: numbers 1 to 9,
        // which no other pool may hold here, and three of the higher numbers.
        var rare = catalogue.IdsOf(SkinType.Rare);
        var legendary = catalogue.IdsOf(SkinType.Legendary);
        var bloger = catalogue.IdsOf(SkinType.Bloger);
        var common = catalogue.IdsOf(SkinType.Common);
        Assert.Equal(36, rare.Length + legendary.Length + bloger.Length + common.Length);
        // The reward screens draw from non-empty pools, and the shop has locked commons to unlock.
        Assert.NotEmpty(rare);
        Assert.NotEmpty(legendary);
        Assert.NotEmpty(bloger);
        Assert.True(common.Length > 1);
        // The reward roll grants only numbers 10 and above: every rare and legendary skin must be among them.
        foreach (var id in rare.Concat(legendary))
            Assert.True(int.Parse(id["Skin_".Length..], System.Globalization.CultureInfo.InvariantCulture) >= 10, id + " is out of the reward roll's reach");
        Assert.Equal(["Skin_13", "Skin_14", "Skin_15", "Skin_16", "Skin_17", "Skin_18"], bloger);
        Assert.Equal(12, rare.Length);
        Assert.Equal(6, legendary.Length);
    }

    /// <summary>
    /// Yields one case per skin number, so a failure names the skin and the others still run. A
    /// larger skin count extends the cases by itself.
    /// </summary>
    public static TheoryData<int> SkinNumbers()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= Constants.PlayerPref_SkinsCount; n++) data.Add(n);
        return data;
    }

    /// <summary>
    /// Limits are given about the car's own centre but measured in world space, so the test relies
    /// on a fresh instance standing unrotated at the origin.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkinNumbers))]
    public void Each_skin_has_four_wheels_at_the_corners_and_fits_the_collider(int _number)
    {
        var template = Resources.Load<Template>("Skins/Skin_" + _number);
        Assert.NotNull(template);
        var car = template!.Instantiate();
        var wheels = new List<WheelScript>();
        car.GetComponentsInChildren(wheels, includeInactive: true);
        Assert.Equal(4, wheels.Count);
        // Collects the signs of each wheel's X and Z. Four different pairs mean one wheel per
        // corner; two wheels on the same corner would leave only three. The ranges above keep both
        // coordinates away from zero, so a sign is always 1 or -1.
        var corners = new HashSet<(int, int)>();
        foreach (var w in wheels)
        {
            var p = w.Transform.LocalPosition;
            // Wheels must hang directly under the car's root, otherwise their local positions
            // would not be measured from the car's centre.
            Assert.Same(car.Transform, w.Transform.Parent);
            Assert.InRange(MathF.Abs(p.X), 0.6f, 0.9f);
            Assert.InRange(MathF.Abs(p.Z), 0.9f, 1.4f);
            Assert.InRange(p.Y, -0.3f, -0.2f);
            corners.Add((MathF.Sign(p.X), MathF.Sign(p.Z)));
        }
        Assert.Equal(4, corners.Count);

        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.True(renderers.Count >= 12, "a skin should be more than a few boxes");
        var colours = new HashSet<Color>();
        foreach (var r in renderers)
        {
            Assert.NotNull(r.Mesh);
            colours.Add(r.Material.Color);
            // A mesh counts as a tyre only when its direct parent carries the wheel script.
            // Anything nested deeper is held to the stricter body limits.
            bool tyre = r.Transform.Parent is { } parent && parent.Entity.GetComponent<WheelScript>() is not null;
            var (min, max) = WorldBounds(r);
            string where = $"Skin_{_number}/{r.Entity.Name}";
            Assert.True(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)) <= (tyre ? 1.0f : HalfWidth), where + " sticks out sideways");
            Assert.True(MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)) <= HalfLength, where + " sticks out lengthways");
            // With the road at -0.5, a tyre may reach down to -0.65, while every other part has to
            // stay at -0.45 or higher.
            Assert.True(min.Y >= (tyre ? Road - 0.15f : Road + 0.05f), where + " goes under the road");
            Assert.True(max.Y <= Roof, where + " is too tall");
        }
        Assert.True(colours.Count >= 4, $"Skin_{_number} has too few colours to read as a car");
    }

    [Fact]
    public void Skins_differ_from_each_other()
    {
        // HashSet.Add returns false for a key already present, so the first repeat fails with the
        // number of the later skin.
        var looks = new HashSet<string>();
        for (int n = 1; n <= Constants.PlayerPref_SkinsCount; n++)
        {
            var car = Resources.Load<Template>("Skins/Skin_" + n)!.Prototype;
            var parts = new List<PrimitiveMesh>();
            car.GetComponentsInChildren(parts, includeInactive: true);
            var key = new System.Text.StringBuilder();
            // The key joins name, colour and size of each part in hierarchy order. Positions are
            // left out, so two skins that differ only in where their parts sit count as the same.
            foreach (var p in parts) key.Append(p.Entity.Name).Append(p.Color).Append(p.Size).Append(';');
            Assert.True(looks.Add(key.ToString()), $"Skin_{n} repeats an earlier skin");
        }
    }

    [Fact]
    public void Each_trail_has_particles_and_one_flat_skid_mark_of_its_own_colour()
    {
        // Holds the pair of starting colour and width for each trail. Two trails may share one of
        // the two, but not both.
        var marks = new HashSet<(Color, float)>();
        for (int n = 1; n <= Constants.PlayerPref_TrailsCount; n++)
        {
            var template = Resources.Load<Template>("Trails/Trail_" + n);
            Assert.NotNull(template);
            var effect = template!.Instantiate();
            var particles = new List<ParticleSystem>();
            effect.GetComponentsInChildren(particles, includeInactive: true);
            Assert.NotEmpty(particles);
            foreach (var p in particles)
            {
                Assert.NotNull(p.ColorOverLifetime);
                // World space leaves emitted particles where they were born while the car drives
                // on; in local space they would move along with it.
                Assert.Equal(SimulationSpace.World, p.SimulationSpace);
            }
            var trails = new List<TrailRenderer>();
            effect.GetComponentsInChildren(trails, includeInactive: true);
            var skid = Assert.Single(trails);
            Assert.Equal(TrailAlignment.Flat, skid.Alignment);
            Assert.NotNull(skid.ColorOverLifetime);
            Assert.InRange(skid.Width, 0.1f, 0.4f);
            // The mark lies just above the road under the wheel.
            Assert.InRange(skid.Transform.LocalPosition.Y, -0.3f, -0.15f);
            Assert.True(marks.Add((skid.ColorOverLifetime!.Evaluate(0f), skid.Width)), $"Trail_{n} lays the same mark as another trail");
        }
    }

    /// <summary>
    /// Transforms all eight corners of the mesh's box and takes their extremes, because under
    /// rotation the two original corners no longer mark the limits. For a rotated part the result
    /// can be larger than the mesh itself, so the size checks err on the strict side.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer _renderer)
    {
        var b = _renderer.Mesh!.Bounds;
        var m = _renderer.Transform.LocalToWorld;
        // Starts from inverted extremes so that the first corner replaces both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose minimum or maximum for X, Y and Z. For example, i = 5
            // is binary 101 and gives maximum X, minimum Y and maximum Z.
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
