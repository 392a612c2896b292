using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Cameras;
using Skidspot.Game.Level;
using Skidspot.Game.Tests.Level;
using Xunit.Abstractions;

namespace Skidspot.Game.Tests.Cameras;

/// <summary>
/// Every sub-level of every level template, framed by the game's camera at the play-area sizes a window gives:
/// no bay, car start, obstacle on the road or boss falls under the interface over the road (the title and the
/// hint of the start overlay on the first sub-level, the progress strip, the buttons, the banner's strip) or
/// out of the picture.
/// </summary>
public sealed class PlayViewTests(ITestOutputHelper _output) : PlayFixture
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 },   // also the column of 1280 × 720 and 1920 × 1080 (the same shape)
        { 400, 900 },   // the tallest shape a window gives a full-width play area
    };

    // What lies over the road while a sub-level is played; the start overlay's part only on the first.
    private static readonly string[] Always = ["ProgressSteps", "SkipLevelButton", "SettingButton"];
    private static readonly string[] AtStart = ["Currentlevel", "Hint", "FingerTrack", "FingerRect", "SkinsButton"];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_key_thing_of_any_sub_level_is_under_the_interface_or_out_of_view(int _width, int _height)
    {
        Runtime.Input.ScreenSize = new Vector2(_width, _height);
        var problems = new List<string>();
        int checkedThings = 0;
        foreach (var path in Runtime.Resources.List<Template>("Levels"))
        {
            LevelsController.TestLevelTemplate = path;
            var levels = StartLevel(1);
            var script = levels.GetLevelScript!;
            bool boss = script.GetLevelType == LevelType.Boss;
            int count = boss ? 1 : script.GetLevelParts.Length;
            for (int i = 0; i < count; i++)
            {
                if (i > 0)
                {
                    levels = StartLevel(1);
                    levels.PlayFrom(i);
                }
                Run(0.1f);
                var covers = new List<(string, UiRect)>();
                foreach (var name in i == 0 ? Always.Concat(AtStart) : Always)
                    if (TryRect(name, out var r)) covers.Add((name, r));
                // The banner's strip is kept clear whether or not the banner shows now.
                float banner = HouseAdPresenter.BannerHeight * Find<RectTransform>("ProgressSteps").GetComponentInParent<Canvas>()!.ScaleFactor;
                covers.Add(("banner", new UiRect(0f, _height - banner, _width, banner)));

                var things = new List<KeyThing>();
                PlayView.Collect(levels, i, things);
                var camera = Camera.Main!;
                foreach (var thing in things)
                {
                    checkedThings++;
                    string where = $"{path} {(boss ? "arena" : $"sub-level {i + 1}")}: {thing.Name}";
                    if (!PlayView.ScreenRect(camera, thing.Box, out var box) || box.XMax < 0f || box.XMin > _width || box.YMin < 0f || box.YMax > _height)
                    {
                        problems.Add($"{where} out of view at {box}");
                        continue;
                    }
                    foreach (var (name, cover) in covers)
                    {
                        var overlap = UiRect.Intersect(box, cover);
                        if (overlap.Width > 1f && overlap.Height > 1f) problems.Add($"{where} at {box} under {name} {cover}");
                    }
                }
            }
        }
        LevelsController.TestLevelTemplate = null;
        foreach (var p in problems) _output.WriteLine(p);
        Assert.True(checkedThings > 100, $"only {checkedThings} things looked at");
        Assert.Empty(problems);
    }

    private bool TryRect(string _name, out UiRect _rect)
    {
        _rect = default;
        var list = new List<RectTransform>();
        foreach (var root in Runtime.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(list);
        foreach (var rt in list)
        {
            if (!rt.Entity.Transform.Path.EndsWith(_name, StringComparison.Ordinal) || !rt.Entity.ActiveInHierarchy) continue;
            _rect = PlayView.FromTop(rt.ScreenRect);
            if (rt.Entity.Name == "FingerRect")
            {
                // The finger sweeps along its track: the whole sweep, ring and all.
                var track = Find<RectTransform>("FingerTrack");
                var t = PlayView.FromTop(track.ScreenRect);
                float ring = _rect.Height * 1.5f;
                _rect = new UiRect(t.XMin - ring * 0.5f, _rect.Center.Y - ring * 0.5f, t.Width + ring, ring);
            }
            return true;
        }
        return false;
    }
}
