using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Level;
using Skidspot.Game.Level.Themes;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Tests.Themes;

/// <summary>
/// A theme named on a level's root dresses every sub-level that names none of its own, and only those;
/// its kerb colours reach their borders and leave a parked car (a border too) as it was.
/// </summary>
public sealed class LevelRootThemeTests : GameFixture
{
    private Template Theme(string _name) => Runtime.Resources.Load<Template>(ThemeScript.ThemesFolder + _name)!;

    [Fact]
    public void A_root_theme_dresses_the_sub_levels_without_their_own()
    {
        Entity root;
        LevelPart first, second;
        MeshRenderer kerb, car;
        using (Runtime.BeginBuild())
        {
            root = new Entity("Level");
            var level = root.AddComponent<LevelScript>();
            first = new Entity("Part1", root.Transform).AddComponent<LevelPart>();
            second = new Entity("Part2", root.Transform).AddComponent<LevelPart>();
            second.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 60f);
            var own = second.Entity.AddComponent<ThemeScript>();
            own.m_Theme = Theme("Winter");
            own.m_Night = true;
            level.m_LevelParts = [first, second];
            level.m_LevelType = LevelType.Standart;
            root.AddComponent<ThemeScript>().m_Theme = Theme("Desert");

            var border = new Entity("LeftBorder", first.Transform).AddComponent<BorderScript>();
            kerb = Box("Kerb", border.Entity, Color.FromHex("#E8483C"));
            Box("Kerb", border.Entity, Color.FromHex("#F4F1E8"));
            // A parked car is a border too, but its paint is not a kerb's.
            var parked = new Entity("ParkedCar", first.Transform).AddComponent<BorderScript>();
            car = Box("Body", parked.Entity, Color.FromHex("#3A7BE0"));
        }
        Frame();

        Assert.NotNull(first.Transform.Find("Desert"));
        Assert.Null(first.Transform.Find("Winter"));
        Assert.NotNull(second.Transform.Find("Winter"));
        Assert.Null(second.Transform.Find("Desert"));
        Assert.Null(root.Transform.Find("Desert"));

        var desert = Theme("Desert").Prototype.GetComponent<ThemeLook>()!.m_Look;
        Assert.Equal(desert.m_KerbA, kerb.Material.Color);
        Assert.Equal(Color.FromHex("#3A7BE0"), car.Material.Color);

        // The second stretch is played at night: its look is the winter's derived night.
        var night = second.GetComponent<ThemeScript>()!.GetLook;
        Assert.Equal(1f, night.m_Glow);
        Assert.NotEqual(Theme("Winter").Prototype.GetComponent<ThemeLook>()!.m_Look.m_SkyTop, night.m_SkyTop);
    }

    private static MeshRenderer Box(string _name, Entity _parent, Color _color)
    {
        var e = new Entity(_name, _parent.Transform);
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.MeshFor(PrimitiveShape.Box, System.Numerics.Vector3.One, 12);
        r.Material = new Material(_color);
        return r;
    }
}
