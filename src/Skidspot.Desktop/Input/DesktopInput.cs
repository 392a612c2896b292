using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Skidspot.Engine.Input;
using EngineKey = Skidspot.Engine.Input.Key;
using NVector2 = System.Numerics.Vector2;

namespace Skidspot.Desktop.Input;

/// <summary>
/// Reads mouse, touch screen, keyboard and wheel once per frame into the engine's input state.
/// Screen positions become pixels from the bottom-left corner, y up. The left button is finger 0;
/// on a touch screen the touches are the fingers (and the mouse that the system fakes from them is ignored).
/// </summary>
internal sealed class DesktopInput
{
    private const int FingerCount = 10;

    private static readonly (EngineKey Engine, Keys Xna)[] KeyMap = BuildKeyMap();

    private readonly int[] _touchIds = new int[FingerCount];
    private readonly bool[] _fingerSeen = new bool[FingerCount];
    private int _lastWheel;
    private bool _wheelKnown;
    private bool _touchActive;
    private bool _leftDown;
    private bool _leftOutside;

    // Keys pressed since the last frame, so that a tap shorter than a frame still counts as one frame down.
    private readonly HashSet<Keys> _pressedSinceLastFrame = new();
    private readonly HashSet<Keys> _hostPresses = new();

    public DesktopInput()
    {
        Array.Fill(_touchIds, -1);
    }

    /// <summary>Called from the window's key-down event.</summary>
    public void OnKeyDown(Keys key) => _pressedSinceLastFrame.Add(key);

    /// <summary>True once per press of <paramref name="key"/> since the last call (for host shortcuts such as F11).</summary>
    public bool TakePress(Keys key) => _hostPresses.Remove(key);

    /// <summary>Called from the window's key-down event, for the host's own shortcuts.</summary>
    public void OnHostKeyDown(Keys key) => _hostPresses.Add(key);

    /// <summary>
    /// Feeds this frame's raw state; the caller then runs <see cref="InputState.BeginFrame"/>. Positions
    /// are taken relative to <paramref name="play"/>, the game's rectangle in the window (window pixels
    /// from the top-left); a press that starts outside it, on the backdrop, is no touch.
    /// </summary>
    public void Feed(InputState input, Microsoft.Xna.Framework.Rectangle play, bool windowActive,
        Microsoft.Xna.Framework.Point windowOrigin = default)
    {
        var mouse = Mouse.GetState();
        int mouseX = mouse.X, mouseY = mouse.Y;
        bool leftNow = mouse.LeftButton == ButtonState.Pressed;
        // The pointer as the X server has it: a jump with the button held must not read as a release (see GlobalPointer).
        if (windowActive && GlobalPointer.TryGet(out int gx, out int gy, out bool serverLeft))
        {
            mouseX = gx - windowOrigin.X;
            mouseY = gy - windowOrigin.Y;
            leftNow = serverLeft;
        }
        int wheel = mouse.ScrollWheelValue;
        if (_wheelKnown && wheel != _lastWheel) input.AddWheel((wheel - _lastWheel) / 120f);
        _lastWheel = wheel;
        _wheelKnown = true;

        var mousePos = new NVector2(mouseX - play.X, play.Bottom - mouseY);
        bool left = windowActive && leftNow;
        if (left && !_leftDown) _leftOutside = !play.Contains(mouseX, mouseY);
        _leftDown = left;
        if (_leftOutside) left = false;
        bool right = windowActive && mouse.RightButton == ButtonState.Pressed;
        bool middle = windowActive && mouse.MiddleButton == ButtonState.Pressed;

        // On a touch screen the fingers come from the touches, which are applied after the pointer and
        // so win over the click the system fakes from the first touch.
        input.SetPointer(mousePos, left && !_touchActive, right, middle);
        FeedTouches(input, play);

        var keyboard = Keyboard.GetState();
        foreach (var (engine, xna) in KeyMap)
            input.SetKey(engine, windowActive && (keyboard.IsKeyDown(xna) || _pressedSinceLastFrame.Contains(xna)));
        _pressedSinceLastFrame.Clear();
    }

    /// <summary>Forgets key taps collected since the last frame (while a script owns the input).</summary>
    public void Discard() => _pressedSinceLastFrame.Clear();

    /// <summary>Releases every finger, button and key (a script takes over).</summary>
    public static void ReleaseAll(InputState input)
    {
        input.SetPointer(input.MousePosition, false);
        for (int f = 1; f < FingerCount; f++) input.SetFinger(f, false, NVector2.Zero);
        foreach (var (engine, _) in KeyMap) input.SetKey(engine, false);
    }

    private void FeedTouches(InputState input, Microsoft.Xna.Framework.Rectangle play)
    {
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            return; // no touch device
        }
        Array.Clear(_fingerSeen);
        bool any = false;
        foreach (var t in touches)
        {
            if (t.State is TouchLocationState.Invalid) continue;
            int slot = SlotFor(t.Id);
            if (slot < 0) continue;
            bool down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            input.SetFinger(slot, down, new NVector2(t.Position.X - play.X, play.Bottom - t.Position.Y));
            _fingerSeen[slot] = true;
            if (!down) _touchIds[slot] = -1;
            any |= down;
        }
        for (int f = 0; f < FingerCount; f++)
        {
            if (_fingerSeen[f] || _touchIds[f] < 0) continue;
            _touchIds[f] = -1;
            input.SetFinger(f, false, NVector2.Zero);
        }
        _touchActive = any;
    }

    private int SlotFor(int id)
    {
        for (int f = 0; f < FingerCount; f++)
            if (_touchIds[f] == id) return f;
        for (int f = 0; f < FingerCount; f++)
            if (_touchIds[f] < 0) { _touchIds[f] = id; return f; }
        return -1;
    }

    private static (EngineKey, Keys)[] BuildKeyMap()
    {
        var map = new List<(EngineKey, Keys)>();
        for (int i = 0; i < 26; i++) map.Add((EngineKey.A + i, Keys.A + i));
        for (int i = 0; i < 10; i++) map.Add((EngineKey.D0 + i, Keys.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((EngineKey.F1 + i, Keys.F1 + i));
        map.Add((EngineKey.Space, Keys.Space));
        map.Add((EngineKey.Enter, Keys.Enter));
        map.Add((EngineKey.Escape, Keys.Escape));
        map.Add((EngineKey.Tab, Keys.Tab));
        map.Add((EngineKey.Backspace, Keys.Back));
        map.Add((EngineKey.Left, Keys.Left));
        map.Add((EngineKey.Right, Keys.Right));
        map.Add((EngineKey.Up, Keys.Up));
        map.Add((EngineKey.Down, Keys.Down));
        map.Add((EngineKey.LeftShift, Keys.LeftShift));
        map.Add((EngineKey.RightShift, Keys.RightShift));
        map.Add((EngineKey.LeftControl, Keys.LeftControl));
        map.Add((EngineKey.RightControl, Keys.RightControl));
        map.Add((EngineKey.LeftAlt, Keys.LeftAlt));
        map.Add((EngineKey.RightAlt, Keys.RightAlt));
        map.Add((EngineKey.PageUp, Keys.PageUp));
        map.Add((EngineKey.PageDown, Keys.PageDown));
        map.Add((EngineKey.Home, Keys.Home));
        map.Add((EngineKey.End, Keys.End));
        map.Add((EngineKey.LeftBracket, Keys.OemOpenBrackets));
        map.Add((EngineKey.RightBracket, Keys.OemCloseBrackets));
        return map.ToArray();
    }
}
