/*
 * Turns touches, mouse drags and the wheel into two targets, an orthographic size and a position
 * in the plane, and moves the main camera toward them a share of the way each frame. The input
 * handlers change only the targets; the camera itself is written in one place, at the end of
 * Update. GameManager supplies the start size and offset that panning and zooming are measured
 * against, and its change event makes the targets be read from the camera again. While enabled,
 * the controller asks for every frame until size and position have reached their targets.
 */
using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Services;

/// <summary>
/// Zooms and pans the board camera under fingers, mouse and wheel, and eases it back to the offset
/// when it is zoomed out to the start size.
/// </summary>
public sealed class CameraController : FrameUpdate
{
    /// <summary>Mouse axis units per pixel of pointer movement.</summary>
    private const float MOUSE_AXIS_PER_PIXEL = 0.1f;

    /// <summary>Scroll axis units per wheel notch.</summary>
    private const float WHEEL_AXIS_PER_NOTCH = 0.1f;

    /// <summary>
    /// Each easing step covers only part of the gap, so arrival is judged within this tolerance
    /// rather than by equality.
    /// </summary>
    private const float SETTLED = 1e-4f;

    /// <summary>
    /// Multiplied by the frame time to give the share of the gap closed: at 15, a frame of 1/60 s
    /// closes a quarter of it.
    /// </summary>
    private readonly float mOrthographicZoomSpeed = 15;
    private readonly float mOrthographicTouchZoomSensitivity = 0.1f;
    private readonly float mOrthographicMouseZoomSensitivity = 30;
    private readonly float mMinOrthographicSize = 20;
    private readonly float mMaxOrthographicSizePortrait = 110;
    private readonly float mMaxOrthographicSizeLandscape = 70;
    private readonly float mMoveSpeed = 15;
    private readonly float mTouchMoveSensitivity = 0.2f;
    private readonly float mMouseMoveSensitivity = 2;

    private readonly EngineApp mApp;
    private readonly SceneNode mCamera;
    private readonly GameManager mStart;
    private readonly Func<bool> mInMenu;
    private float mZoom;
    private Vector2 mMove;
    /// <summary>
    /// Where the current drag was pressed; null while no button is held or when the press began
    /// over the interface.
    /// </summary>
    private Vector2? mMouseStartPos;
    /// <summary>
    /// Finger positions of the previous frame, already flipped so that y grows upward.
    /// </summary>
    private Vector2 mTouchZeroLastPos;
    private Vector2 mTouchOneLastPos;

    /// <summary>Drives the main camera from the start values of <paramref name="start"/>; <paramref name="inMenu"/> tells when the game is in the menu, where it turns itself off.</summary>
    public CameraController(EngineApp app, GameManager start, Func<bool> inMenu)
        : base(true)
    {
        mApp = app;
        mCamera = app.MainCamera;
        mStart = start;
        mInMenu = inMenu;
        // Without this, the old targets would pull the camera away from newly set start values.
        start.CameraStartChanged += Reset;
        Reset();
    }

    /// <summary>The switch lives on the application manager, where the game start turns it on.</summary>
    public bool enabled
    {
        get => mStart.cameraControllerEnabled;
        set => mStart.cameraControllerEnabled = value;
    }

    public float zoomTarget => mZoom;

    public Vector2 moveTarget => mMove;

    public override bool NeedsEveryFrame => enabled && !Settled();

    private CameraSettings Settings => mCamera.Camera ?? throw new InvalidOperationException("main camera without camera settings");

    /// <summary>
    /// Scales drags to the visible area: with a start size of 80 and a current size of 40, the same
    /// finger movement pans half as far.
    /// </summary>
    private float ZoomRatio => Settings.orthographicSize / mStart.cameraStartOrthographicSize;

    /// <summary>The widest zoom: the orientation's limit, or the start size when the board needs more to fit.</summary>
    private float MaxSize => MathF.Max(
        mStart.cameraStartOrthographicSize,
        ScreenUtil.OrientationOf(mApp.Screen.Width, mApp.Screen.Height) == ScreenUtil.Orientation.Portrait ? mMaxOrthographicSizePortrait : mMaxOrthographicSizeLandscape);

    /// <summary>Adopts the camera's current size and position as the targets.</summary>
    public void Reset()
    {
        mZoom = Settings.orthographicSize;
        mMove = new Vector2(mCamera.LocalPosition.X, mCamera.LocalPosition.Y);
    }

    public override void Update()
    {
        if (!enabled)
        {
            return;
        }

        // Checked before any input is read, so the menu never pans or zooms the board; the switch
        // stays off until something sets it again.
        if (mInMenu())
        {
            enabled = false;
            return;
        }

        var input = mApp.Input;
        // The mouse is read only in frames without touches, so one gesture is not applied twice.
        if (input.Touches.Count > 0)
        {
            HandleTouches(input.Touches);
        }
        else
        {
            HandleMouse(input);
        }

        Follow(mApp.Clock.deltaTime);
    }

    /// <summary>
    /// One finger pans and two pinch; with three or more the targets stay as they are.
    /// </summary>
    private void HandleTouches(List<Touch> touches)
    {
        if (touches.Count == 1)
        {
            var touch = touches[0];
            var position = YUp(touch.position);
            // The first contact only records the position, so the pan starts from this finger and
            // not from where an earlier one left off.
            if (touch.phase == TouchPhase.Began)
            {
                mTouchZeroLastPos = position;
            }
            else if (touch.phase == TouchPhase.Moved)
            {
                // Last minus current moves the camera against the finger, so the board follows it:
                // 10 pixels to the right at ratio 1 shift the target 2 units left.
                mMove += (mTouchZeroLastPos - position) * ZoomRatio * mTouchMoveSensitivity;
                mTouchZeroLastPos = position;
                ClampMove();
            }
        }
        else if (touches.Count == 2)
        {
            var zero = YUp(touches[0].position);
            var one = YUp(touches[1].position);
            if (touches[0].phase == TouchPhase.Began)
            {
                mTouchZeroLastPos = zero;
            }

            if (touches[1].phase == TouchPhase.Began)
            {
                mTouchOneLastPos = one;
            }

            var oldDistance = Vector2.Distance(mTouchZeroLastPos, mTouchOneLastPos);
            var newDistance = Vector2.Distance(zero, one);
            mTouchZeroLastPos = zero;
            mTouchOneLastPos = one;
            // Spreading the fingers makes the difference negative and the view smaller, which
            // zooms in: from 200 to 250 pixels apart takes 5 off the size.
            mZoom = ClampZoom(mZoom + ((oldDistance - newDistance) * mOrthographicTouchZoomSensitivity));
        }
    }

    private void HandleMouse(InputState input)
    {
        if (input.MouseDown)
        {
            // A press over the interface leaves no start, so that drag never pans, even after the
            // pointer moves onto the board.
            mMouseStartPos = input.PointerOverUi ? null : input.MousePosition;
        }

        if (input.MouseHeld && mMouseStartPos is { } start && input.MousePosition != start)
        {
            mMove -= input.MouseDelta * MOUSE_AXIS_PER_PIXEL * ZoomRatio * mMouseMoveSensitivity;
            ClampMove();
        }

        if (!input.MouseHeld)
        {
            mMouseStartPos = null;
        }

        if (input.Wheel != 0 && !input.PointerOverUi)
        {
            // One positive notch lowers the size by 3 (1 * 0.1 * 30).
            mZoom = ClampZoom(mZoom - (input.Wheel * WHEEL_AXIS_PER_NOTCH * mOrthographicMouseZoomSensitivity));
        }
    }

    /// <summary>
    /// The size is eased first, because the new size decides whether the position follows the pan
    /// target or the offset.
    /// </summary>
    private void Follow(float deltaTime)
    {
        var settings = Settings;
        settings.orthographicSize = Lerp(settings.orthographicSize, mZoom, deltaTime * mOrthographicZoomSpeed);
        var zoomedIn = settings.orthographicSize < mStart.cameraStartOrthographicSize;
        if (!zoomedIn)
        {
            // Drops the old pan at start size or wider, so the next zoom in begins from the
            // offset.
            mMove = mStart.cameraOffset;
        }

        var position = mCamera.LocalPosition;
        var target = zoomedIn ? mMove : mStart.cameraOffset;
        var t = deltaTime * mMoveSpeed;
        mCamera.LocalPosition = new Vector3(Lerp(position.X, target.X, t), Lerp(position.Y, target.Y, t), position.Z);
    }

    /// <summary>Zoomed in by d the camera may move up to 2d either way from the offset; not at all otherwise.</summary>
    private void ClampMove()
    {
        // Uses the size now on screen, not the zoom target: start size 70 and current size 50
        // allow 40 units either way.
        var reach = 2 * MathF.Max(0, mStart.cameraStartOrthographicSize - Settings.orthographicSize);
        var offset = mStart.cameraOffset;
        mMove = new Vector2(
            Math.Clamp(mMove.X, offset.X - reach, offset.X + reach),
            Math.Clamp(mMove.Y, offset.Y - reach, offset.Y + reach));
    }

    /// <summary>
    /// MaxSize is at least 70, so the lower limit cannot exceed the upper one, which would make
    /// Math.Clamp throw.
    /// </summary>
    private float ClampZoom(float zoom) => Math.Clamp(zoom, mMinOrthographicSize, MaxSize);

    private bool Settled()
    {
        var position = mCamera.LocalPosition;
        // Must choose the target as Follow does; otherwise frames would stop too early or be
        // requested without end.
        var target = Settings.orthographicSize < mStart.cameraStartOrthographicSize ? mMove : mStart.cameraOffset;
        return MathF.Abs(Settings.orthographicSize - mZoom) < SETTLED
            && MathF.Abs(position.X - target.X) < SETTLED
            && MathF.Abs(position.Y - target.Y) < SETTLED;
    }

    private Vector2 YUp(Vector2 pixel) => new(pixel.X, mApp.Screen.Height - pixel.Y);

    /// <summary>
    /// Limiting t makes a long frame land on the target instead of overshooting: 0.1 s at speed 15
    /// gives 1.5, used as 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0, 1));
}
