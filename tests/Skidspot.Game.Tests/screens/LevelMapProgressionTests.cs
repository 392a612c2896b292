using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The block strip of the complete screen: its markers for the level being played and their endless wave.</summary>
public sealed class LevelMapProgressionTests : GameFixture
{
    private LevelMapProgression Build(int _level, int _sprites = LevelMapArt.ThemeCount)
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, _level);
        var canvas = new Entity("Canvas") { Layer = Layers.UI };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var slot = new Entity("Slot", canvas.Transform).AddComponent<RectTransform>();
        slot.SizeDelta = new Vector2(640, 130);
        var strip = LevelMapBuilder.BuildStrip(slot);
        strip.m_StepIcon = strip.m_StepIcon[.._sprites];
        Frame();
        return strip;
    }

    private static string Markers(LevelMapProgression _strip)
    {
        var s = new char[_strip.m_Steps.Length];
        for (int i = 0; i < s.Length; i++)
        {
            var m = _strip.m_Steps[i];
            Assert.False(m.IsComplete && m.IsCurrent);
            s[i] = m.IsComplete ? 'x' : m.IsCurrent ? 'o' : '.';
            Assert.Same(m.IsComplete ? m.m_StemCompleteSprite : UiShapes.Ring(64, 12), m.m_StepIcon!.Sprite);
        }
        return new string(s);
    }

    [Theory]
    // level, sprites authored, markers (x done, o current, . ahead), preview sprite index
    [InlineData(13, 7, "xxxo......", 2)]
    [InlineData(20, 7, "o.........", 3)]
    [InlineData(20, 2, "o.........", 1)]
    [InlineData(1, 7, "xo........", 1)]
    [InlineData(59, 7, "xxxxxxxxxo", 6)]
    [InlineData(75, 7, "xxxxxo....", 6)]
    public void Markers_and_preview_follow_the_level_being_played(int _level, int _sprites, string _markers, int _preview)
    {
        var strip = Build(_level, _sprites);
        Assert.Equal(_markers, Markers(strip));
        Assert.Same(strip.m_StepIcon[_preview], strip.m_PreviewIcon!.Sprite);
        Assert.Equal("LevelMapProgression", strip.Name);
    }

    private static float Scale(ProgressionListItem _marker) => _marker.Transform.LocalScale.X;

    [Fact]
    public void The_wave_runs_down_the_row_and_starts_again_every_2_35_seconds()
    {
        var strip = Build(13);
        var first = strip.m_Steps[0];
        var last = strip.m_Steps[^1];
        strip.StepsAnimation();
        float t = 0f;
        void RunTo(float _time)
        {
            Run(_time - t);
            t = _time;
        }

        // Sampled a frame's worth away from each turning point, so the test reads the wave, not the frame grid.
        RunTo(0.5f);
        Assert.InRange(Scale(first), 1.09f, 1.1f);
        Assert.Equal(1f, Scale(last));
        RunTo(1.2f);
        Assert.Equal(1f, Scale(first), 3);
        Assert.Equal(1f, Scale(last));
        RunTo(1.85f);
        Assert.InRange(Scale(last), 1.09f, 1.1f);
        RunTo(2.3f);
        Assert.InRange(Scale(last), 1f, 1.01f);
        Assert.Equal(1f, Scale(first), 3);

        // The next pass: the first marker pulses again, and keeps doing so pass after pass.
        for (int pass = 1; pass <= 4; pass++)
        {
            float start = pass * 2.35f;
            RunTo(start + 0.5f);
            Assert.InRange(Scale(first), 1.08f, 1.1f);
            RunTo(start + 1.2f);
            Assert.InRange(Scale(first), 1f, 1.005f);
            RunTo(start + 1.85f);
            Assert.InRange(Scale(last), 1.08f, 1.1f);
        }
        Assert.True(strip.m_AnimationSequence.IsPlaying);

        // Started again (the screen opened twice), one wave replaces the other instead of doubling up.
        var before = strip.m_AnimationSequence;
        strip.StepsAnimation();
        Assert.False(before.IsActive);
        Run(0.5f);
        Assert.InRange(Scale(first), 1.09f, 1.1f);
    }
}
