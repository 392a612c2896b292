/*
 * Drives a two-camera viewing rig through one Step call a frame, which OnUpdate feeds with the
 * runtime's input and frame time. OnStart has to run first, because it records the start point,
 * the camera's offset and the normal speed that Step relies on. Step swaps and zooms the cameras,
 * works out the movement, shifts the target and lets the camera follow, and only then turns the
 * view, so the yaw it reads is the one from before the turn. Camera, entity and transform
 * references may be null; the work that needs a missing one is skipped.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Input;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Dev;

/// <summary>
/// A keyboard-and-mouse rig for looking over a level on the desktop: the movement keys drive a target
/// point the view follows, the wheel zooms, Tab swaps the top-down (orthographic) camera for a
/// perspective one, the brackets turn the view in quarter turns, Space goes home, 1 and 2 jump to two
/// marked places, and left shift moves faster.
/// </summary>
public sealed class CameraControl : Component
{
    public float speed = 10f;
    public float shiftPressed = 20f;
    /// <summary>
    /// OnStart copies speed here and releasing left shift restores it, so a speed set later lasts
    /// only until the next release.
    /// </summary>
    public float tempShift;
    public Vector3 cameraRotation;
    public Vector3 move;
    public bool followCenter = true;
    public float scrollSpeed = 5f;
    public float heightMainStart = 15f;
    public float heightMainUpdate;
    public float heightSecondUpdate;
    /// <summary>
    /// Both limits hold for the main camera's orthographic size and for the second camera's field
    /// of view in degrees.
    /// </summary>
    public float heightMin = 5f;
    public float heightMax = 15f;
    public Camera? mainCamera;
    public Entity? mainCameraObj;
    public Camera? secondCamera;
    public Entity? secondCameraObj;
    public Transform? mainCameraTransform;
    public Transform? targetObjectTransform;
    public Vector3 targetObjectTransformVector;
    /// <summary>
    /// The main camera's world position at the start, which Step then adds to the target's position
    /// as a fixed offset.
    /// </summary>
    public Vector3 defaultCameraPosition;
    public Vector3 defaultCameraRotation;
    public Vector3 updatedCamera;
    public Entity? moveToLocation1;
    public Entity? moveToLocation2;

    /// <summary>One notch of the mouse wheel as the rig's wheel axis counts it.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    protected override void OnStart()
    {
        if (mainCamera is not null) mainCamera.Enabled = true;
        mainCameraObj?.SetActive(true);
        if (secondCamera is not null) secondCamera.Enabled = false;
        secondCameraObj?.SetActive(false);
        // The pivot is zeroed before the camera's world position is read below, because moving a
        // parent carries its children along.
        if (mainCameraTransform is not null) mainCameraTransform.LocalPosition = Vector3.Zero;
        if (mainCamera is not null) mainCamera.OrthographicSize = heightMainStart;
        if (secondCamera is not null) secondCamera.FieldOfView = heightMainStart;
        if (targetObjectTransform is not null) targetObjectTransformVector = targetObjectTransform.Position;
        if (mainCameraObj is not null)
        {
            defaultCameraPosition = mainCameraObj.Transform.Position;
            defaultCameraRotation = mainCameraObj.Transform.EulerAngles;
        }
        tempShift = speed;
    }

    protected override void OnUpdate() => Step(GameRuntime.Current.Input, Time.DeltaTime);

    /// <summary>One frame of the rig from <paramref name="_input"/>.</summary>
    public void Step(InputState _input, float _dt)
    {
        if (_input.GetKeyDown(Key.Tab)) SwapCameras();
        Zoom(_input.MouseScrollDelta * WheelAxisPerNotch);
        if (mainCameraObj is not null) cameraRotation.Y = mainCameraObj.Transform.EulerAngles.Y;
        if (_input.GetKeyDown(Key.LeftShift)) speed = shiftPressed;
        if (_input.GetKeyUp(Key.LeftShift)) speed = tempShift;

        if (followCenter)
        {
            float h = _input.GetAxis("Horizontal"), v = _input.GetAxis("Vertical");
            float yaw = cameraRotation.Y;
            // The quarter the view faces decides which world axis each key drives. With h = 1 and
            // v = 0, yaw 0 gives (-1, 0, 0) and yaw 90 gives (0, 0, 1).
            if (yaw >= 0f && yaw <= 89f) move = new Vector3(-h, 0f, -v);
            else if (yaw >= 90f && yaw <= 179f) move = new Vector3(-v, 0f, h);
            else if (yaw >= 180f && yaw <= 269f) move = new Vector3(h, 0f, v);
            else if (yaw >= 270f && yaw <= 360f) move = new Vector3(v, 0f, -h);
            // Space, 1 and 2 are checked in this order and each overwrites the target's position,
            // so the last one pressed in a frame wins.
            if (_input.GetKeyDown(Key.Space) && targetObjectTransform is not null)
            {
                targetObjectTransform.Position = targetObjectTransformVector;
                if (mainCameraTransform is not null) mainCameraTransform.EulerAngles = Vector3.Zero;
            }
            if (_input.GetKeyDown(Key.D1) && moveToLocation1 is not null && targetObjectTransform is not null)
                targetObjectTransform.Position = moveToLocation1.Transform.Position;
            if (_input.GetKeyDown(Key.D2) && moveToLocation2 is not null && targetObjectTransform is not null)
                targetObjectTransform.Position = moveToLocation2.Transform.Position;
        }

        if (targetObjectTransform is not null)
        {
            targetObjectTransform.Position += move * speed * _dt;
            // Setting the world position from the target keeps the offset the same whatever the
            // pivot's rotation. With an offset of (0, 60, 15), a target at (0, 0, 20) puts the
            // camera at (0, 60, 35).
            if (mainCameraObj is not null) mainCameraObj.Transform.Position = targetObjectTransform.Position + defaultCameraPosition;
        }
        QuarterTurns(_input.GetKeyDown(Key.LeftBracket), _input.GetKeyDown(Key.RightBracket));
    }

    private void SwapCameras()
    {
        // Read once before the flags change, so that all four writes below agree on the direction.
        bool toSecond = mainCamera is { Enabled: true };
        if (mainCamera is not null) mainCamera.Enabled = !toSecond;
        mainCameraObj?.SetActive(!toSecond);
        if (secondCamera is not null) secondCamera.Enabled = toSecond;
        secondCameraObj?.SetActive(toSecond);
    }

    /// <summary>The wheel axis (0.1 a notch, positive rolled forward) zooms both cameras in or out within the limits.</summary>
    public void Zoom(float _wheelAxis)
    {
        // Whole notches, with the sign reversed: one notch forward is 0.1 * -10 = -1, which makes
        // the view smaller. Half a notch gives -0.5 and rounds to 0.
        int step = (int)MathF.Round(_wheelAxis * -10f, MidpointRounding.ToEven);
        if (mainCamera is not null)
        {
            // At the default scrollSpeed of 5, one notch changes the size by 0.5. The clamp
            // applies even when the wheel is still, since Step calls this every frame.
            mainCamera.OrthographicSize = Math.Clamp(mainCamera.OrthographicSize + step / 10f * scrollSpeed, heightMin, heightMax);
            heightMainUpdate = mainCamera.OrthographicSize;
        }
        if (secondCamera is not null)
        {
            // Zooms more gently than the main camera: one notch is 5 / 15, about 0.33 degrees.
            secondCamera.FieldOfView = Math.Clamp(secondCamera.FieldOfView + step / 15f * scrollSpeed, heightMin, heightMax);
            heightSecondUpdate = secondCamera.FieldOfView;
        }
    }

    private void QuarterTurns(bool _left, bool _right)
    {
        if (mainCameraTransform is null || (!_left && !_right)) return;
        // Both brackets read the yaw the frame started with; with both pressed the right one wins.
        float y = mainCameraTransform.EulerAngles.Y;
        float turned = y;
        if (_left) turned = Turn(y, left: true);
        if (_right) turned = Turn(y, left: false);
        // Turn hands back an angle it has no case for, and the pivot is then left untouched.
        if (turned == y) return;
        mainCameraTransform.EulerAngles = new Vector3(0f, turned, 0f);
        updatedCamera.Y = turned;
    }

    /// <summary>
    /// Steps left through 0, 270, 180, 90 and back to 0, and right the other way round. The result
    /// stays within 0 .. 270, so it never needs wrapping.
    /// </summary>
    private static float Turn(float _yaw, bool left)
    {
        if (_yaw == 0f) return left ? 270f : 90f;
        if (_yaw == 90f) return left ? 0f : 180f;
        if (_yaw >= 180f && _yaw <= 269f) return left ? 90f : 270f;
        if (_yaw == 270f) return left ? 180f : 0f;
        return _yaw;
    }
}
