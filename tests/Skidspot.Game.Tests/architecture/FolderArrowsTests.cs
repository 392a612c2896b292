using Skidspot.Game.Core;

namespace Skidspot.Game.Tests.Architecture;

/// <summary>
/// The folders of the game and the folders each may use, as docs/ARCHITECTURE.md draws them. A new
/// arrow is a decision: make it here and in the document together, or keep the code where it belongs.
/// </summary>
public sealed class FolderArrowsTests
{
    // Folder (namespace under Skidspot.Game) -> the folders its code may name.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Ads"] = ["Audio", "Automation", "Core", "Ui"],
        ["Audio"] = ["Core"],
        ["Automation"] = ["Boot", "Core", "Level", "Ui"],
        ["Boot"] = ["Ads", "Audio", "Automation", "Core", "Dev", "Level", "Scenes", "Settings", "Shop", "Ui"],
        ["Cameras"] = ["Car", "Core", "Level", "Objects", "Parking", "Play"],
        ["Car"] = ["Audio", "Automation", "Core", "Objects.Surfaces", "Shop"],
        ["Core"] = ["Ads", "Audio", "Automation", "Ui"],
        ["Dev"] = ["Ads", "Car", "Core", "Level", "Scenes", "Ui"],
        ["Level"] = ["Ads", "Audio", "Automation", "Car", "Core", "Objects", "Parking", "Play", "Screens"],
        ["Level.Themes"] = ["Core", "Level", "Objects", "Parking"],
        ["Objects"] = ["Audio", "Automation", "Car", "Core", "Parking", "Play"],
        ["Objects.Surfaces"] = [],
        ["Parking"] = ["Audio", "Car", "Core", "Play"],
        ["Play"] = [],
        ["Previews"] = ["Ads", "Audio", "Car", "Core", "Level", "Scenes", "Screens", "Settings", "Shop", "Ui"],
        ["Scenes"] = ["Ads", "Audio", "Boot", "Cameras", "Car", "Core", "Dev", "Level", "Level.Themes", "Parking", "Previews", "Screens", "Settings", "Shop", "Ui"],
        ["Screens"] = ["Ads", "Audio", "Automation", "Car", "Core", "Parking", "Play", "Shop", "Ui"],
        ["Settings"] = ["Ads", "Audio", "Boot", "Core", "Ui"],
        ["Shop"] = ["Ads", "Audio", "Automation", "Car", "Core", "Scenes", "Ui"],
        ["Ui"] = [],
    };

    [Fact]
    public void Every_folder_uses_only_the_folders_the_architecture_allows()
    {
        var arrows = FolderArrows.Of(typeof(Constants).Assembly);
        var unexpected = arrows
            .Where(a => !(Allowed.TryGetValue(a.Key.From, out var to) && to.Contains(a.Key.To)))
            .Select(a => $"{a.Key.From} -> {a.Key.To}: {a.Value}")
            .Order()
            .ToList();
        Assert.True(unexpected.Count == 0, "arrows that docs/ARCHITECTURE.md does not draw:\n" + string.Join("\n", unexpected));
    }

    // Pairs untangled on purpose: the first folder may use the second, never the other way round. A
    // failure here is not mended by drawing the arrow back: see docs/ARCHITECTURE.md for the way each
    // pair talks without it.
    private static readonly (string Upper, string Lower)[] OneWay =
    [
        ("Screens", "Shop"), // the garage builds from the kit (coin counter, coin burst, pictures), not from the screens
        ("Level", "Core"),   // the game controller shows the end of an attempt through IEndScreens
        ("Level", "Car"),    // the car tells of a held finger and of a stall by events the level side listens to
        ("Level", "Objects"), ("Level", "Parking"), // spots and obstacles end an attempt and hear restarts through play/PlayRound
        ("Level", "Screens"), // the fail screen asks for the restart through play/IRestarts
        ("Cameras", "Level"), // the level controller drives the camera through play/IPlayCamera
        ("Objects", "Car"),   // the car samples the ground's field (objects/surfaces), never the obstacles
        ("Objects", "Parking"), // decoys and bay switchers are level objects; what both share is in play/
        ("Boot", "Screens"), ("Settings", "Screens"), ("Dev", "Screens"), // canvases and pictures are the kit's
    ];

    [Fact]
    public void Untangled_pairs_stay_one_way_in_the_code_and_in_the_table()
    {
        var arrows = FolderArrows.Of(typeof(Constants).Assembly);
        foreach (var (upper, lower) in OneWay)
        {
            Assert.False(arrows.TryGetValue((lower, upper), out var why), $"{lower} -> {upper} is back: {why}");
            Assert.DoesNotContain(upper, Allowed[lower]);
        }
    }

    [Fact]
    public void The_kit_the_audio_the_play_contract_and_the_ground_field_sit_at_the_bottom()
    {
        var arrows = FolderArrows.Of(typeof(Constants).Assembly);
        Assert.DoesNotContain(arrows.Keys, a => a.From == "Ui");
        Assert.DoesNotContain(arrows.Keys, a => a.From is "Play" or "Objects.Surfaces");
        Assert.All(arrows.Keys.Where(a => a.From == "Audio"), a => Assert.Equal("Core", a.To));
    }

    [Fact]
    public void The_arrow_finder_sees_uses_inside_method_bodies()
    {
        // GameLauncher names the scene catalogue only inside a method: a reader of signatures would miss it.
        var arrows = FolderArrows.Of(typeof(Constants).Assembly);
        Assert.Contains(("Boot", "Scenes"), arrows.Keys);
        Assert.Contains(("Automation", "Boot"), arrows.Keys);
    }
}
