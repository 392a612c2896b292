/*
 * Forwards each query to the InputState of the current GameRuntime and keeps no input of its own,
 * so keys, buttons and touches read the same throughout a frame until BeginFrame runs again.
 */
using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Input;

/// <summary>The current frame's input, for game code.</summary>
public static class UserInput
{
    /// <summary>
    /// Looked up on each access, so a replaced runtime is followed at once.
    /// </summary>
    private static InputState State => GameRuntime.Current.Input;

    public static int TouchCount => State.TouchCount;
    /// <summary>
    /// The index runs from 0 to TouchCount - 1 and is not a finger id: with just finger 3 down, its
    /// touch is at index 0.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Vector2 MousePosition => State.MousePosition;
    public static float MouseScrollDelta => State.MouseScrollDelta;
    public static Vector2 ScreenSize => State.ScreenSize;
    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);
    public static bool GetMouseButton(int b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => State.GetMouseButtonUp(b);
    public static float GetAxis(string axis) => State.GetAxis(axis);
}
