using System.Numerics;

namespace Skidspot.Engine.Input;

/// <summary>
/// Input as the game sees it for the current frame. Hosts feed raw pointer, key and wheel state once
/// per frame with <see cref="BeginFrame"/>; the left mouse button (or the automation script) acts as the
/// first touch, so touch phases come out the same from every source.
/// </summary>
public sealed class InputState
{
    // One slot per key, however many the enumeration grows to.
    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;
    private const int FingerCount = 10;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysPrev = new bool[KeyCount];
    private readonly bool[] _keysNext = new bool[KeyCount];
    private readonly Touch[] _touches = new Touch[FingerCount];
    private readonly bool[] _fingerDownNext = new bool[FingerCount];
    private readonly Vector2[] _fingerPosNext = new Vector2[FingerCount];
    private readonly bool[] _fingerWasDown = new bool[FingerCount];
    private readonly Vector2[] _fingerPrevPos = new Vector2[FingerCount];
    private int _touchCount;
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mousePrev = new bool[3];
    private readonly bool[] _mouseNext = new bool[3];
    private float _wheelNext;

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(720, 1280);

    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }
    public float MouseScrollDelta { get; private set; }

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_keysPrev[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _keysPrev[(int)k];

    public bool GetMouseButton(int button) => _mouse[button];
    public bool GetMouseButtonDown(int button) => _mouse[button] && !_mousePrev[button];
    public bool GetMouseButtonUp(int button) => !_mouse[button] && _mousePrev[button];

    /// <summary>-1, 0 or +1 for the named development axis: "Horizontal" (A/D, arrows), "Vertical" (S/W, arrows), "UpDown" (Q/E).</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => Axis(Key.D, Key.A) + Axis(Key.Right, Key.Left),
        "Vertical" => Axis(Key.W, Key.S) + Axis(Key.Up, Key.Down),
        "UpDown" => Axis(Key.E, Key.Q),
        _ => 0f,
    };

    private float Axis(Key plus, Key minus) => (GetKey(plus) ? 1f : 0f) - (GetKey(minus) ? 1f : 0f);

    /// <summary>Sets a finger's raw state for the next frame (finger 0 is the mouse's left button).</summary>
    public void SetFinger(int finger, bool down, Vector2 position)
    {
        _fingerDownNext[finger] = down;
        _fingerPosNext[finger] = position;
    }

    /// <summary>Sets the pointer for the next frame; the left button also drives finger 0.</summary>
    public void SetPointer(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        MousePositionNext = position;
        _mouseNext[0] = left;
        _mouseNext[1] = right;
        _mouseNext[2] = middle;
        SetFinger(0, left, position);
    }

    private Vector2 MousePositionNext { get; set; }

    public void SetKey(Key k, bool down) => _keysNext[(int)k] = down;

    public void AddWheel(float delta) => _wheelNext += delta;

    /// <summary>Turns the raw state set since the last frame into this frame's keys, buttons and touch phases.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, KeyCount);
        Array.Copy(_keysNext, _keys, KeyCount);
        Array.Copy(_mouse, _mousePrev, 3);
        Array.Copy(_mouseNext, _mouse, 3);
        MousePosition = MousePositionNext;
        MouseScrollDelta = _wheelNext;
        _wheelNext = 0f;

        _touchCount = 0;
        for (int f = 0; f < FingerCount; f++)
        {
            bool down = _fingerDownNext[f];
            bool was = _fingerWasDown[f];
            if (!down && !was) continue;
            var pos = _fingerPosNext[f];
            TouchPhase phase;
            if (down && !was) phase = TouchPhase.Began;
            else if (!down) phase = TouchPhase.Ended;
            else phase = pos != _fingerPrevPos[f] ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : pos - _fingerPrevPos[f];
            _touches[_touchCount++] = new Touch(f, pos, delta, phase);
            _fingerWasDown[f] = down;
            _fingerPrevPos[f] = pos;
        }
    }
}
