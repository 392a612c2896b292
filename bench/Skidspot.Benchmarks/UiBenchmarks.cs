using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Benchmarks;

/// <summary>
/// One frame of a busy interface: a shop-like screen of 36 items (image, label, button each) in a
/// scrolling grid under groups, with a finger dragging the list. Shows the cost of the interface pass
/// and pointer delivery, and that a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameRuntime _runtime = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        _runtime.Input.ScreenSize = new Vector2(720, 1280);
        var canvasEntity = new Entity("Canvas");
        canvasEntity.AddComponent<RectTransform>();
        canvasEntity.AddComponent<Canvas>();
        canvasEntity.AddComponent<CanvasScaler>();
        var screen = new Entity("Shop", canvasEntity.Transform).AddComponent<RectTransform>();
        screen.Stretch();
        screen.Entity.AddComponent<CanvasGroup>();
        var view = new Entity("Scroll", screen.Transform).AddComponent<RectTransform>();
        view.Stretch(20, 200, 20, 200);
        view.Entity.AddComponent<Image>();
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = new Entity("Content", view.Transform).AddComponent<RectTransform>();
        content.Place(new Vector2(0.5f, 1), new Vector2(680, 100), Vector2.Zero, new Vector2(0.5f, 1));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 240);
        grid.Spacing = new Vector2(20, 20);
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 36; i++)
        {
            var item = new Entity("Item" + i, content.Transform).AddComponent<RectTransform>();
            item.Entity.AddComponent<Image>().Sprite = UiShapes.RoundedRect(20);
            item.Entity.AddComponent<Button>();
            var caption = new Entity("Price", item.Transform).AddComponent<RectTransform>();
            caption.Stretch(0, 0, 0, 180);
            var label = caption.Entity.AddComponent<Label>();
            label.Text = "300";
            label.RaycastTarget = false;
        }
        for (int i = 0; i < 120; i++) Step();
    }

    private void Step()
    {
        // A finger that presses, drags the list up and down for a second, and lets go.
        int phase = _frame++ % 90;
        bool down = phase < 60;
        float y = 400 + 300 * MathF.Sin(phase * 0.1f);
        _runtime.Input.SetPointer(new Vector2(360, y), down);
        _runtime.Input.BeginFrame();
        _runtime.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void InterfaceFrame() => Step();

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
