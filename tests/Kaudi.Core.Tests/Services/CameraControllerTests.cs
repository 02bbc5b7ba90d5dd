/*
 * Drives the camera controller through whole app ticks with made-up touch, wheel and mouse input,
 * then checks its targets and the camera itself. The targets change in the tick that receives the
 * input, while the camera follows over later frames, so tests on Size or Position call Settle
 * first. The constructor puts the app into a running game with the camera at its start size and
 * offset. Distances follow from that start: the further the zoom is below 50, the more room there
 * is to pan.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Platform;

namespace Kaudi.Core.Tests.Services;

public class CameraControllerTests
{
    private const float START_SIZE = 50;
    private const float FRAME = 1f / 60;

    private readonly KaudiApp mApp;
    private readonly Vector2 mOffset = new(0, 2);

    /// <summary>
    /// xUnit uses this constructor; the private one lets a theory build a second instance with
    /// another screen shape.
    /// </summary>
    public CameraControllerTests() : this(1280, 720)
    {
    }

    private CameraControllerTests(int width, int height)
    {
        mApp = KaudiApp.Create(new EngineServices { Screen = new FixedScreen(width, height) });
        mApp.MainCamera.LocalPosition = new Vector3(mOffset, -100);
        mApp.MainCamera.Camera!.orthographicSize = START_SIZE;
        // The start values must match the camera set up just above, because zoom ratio and pan
        // room are measured from them.
        mApp.GameManager.SetCameraStart(START_SIZE, mOffset);
        // Set before enabling, because the controller switches itself off when no game is running.
        mApp.GameController.gameState = GameController.GameState.Running;
        mApp.CameraController.enabled = true;
        // The interface is hidden so that drags in the middle of the screen reach the board.
        mApp.Canvas.Root.SetActive(false);
    }

    private float Size => mApp.MainCamera.Camera!.orthographicSize;

    private Vector2 Position => new(mApp.MainCamera.LocalPosition.X, mApp.MainCamera.LocalPosition.Y);

    [Fact]
    public void OneFingerDragAtTheStartSizeLeavesTheCameraAtTheOffset()
    {
        Touch(new Touch(0, TouchPhase.Began, new Vector2(600, 400)));
        Touch(new Touch(0, TouchPhase.Moved, new Vector2(900, 100)));
        Settle();

        // At size 50 the zoom depth is 0, and so is the pan room, so even a long drag leaves the
        // target at the offset.
        Assert.Equal(mOffset, mApp.CameraController.moveTarget);
        AssertNear(mOffset, Position);
        Assert.Equal(-100, mApp.MainCamera.LocalPosition.Z);
    }

    [Fact]
    public void SpreadingTwoFingersStopsZoomingInAtTwenty()
    {
        Touch(new Touch(0, TouchPhase.Began, new Vector2(600, 400)), new Touch(1, TouchPhase.Began, new Vector2(700, 400)));
        // The gap grows from 100 to 1280 pixels, far more than the limit allows, so the result
        // must be the clamp value exactly.
        Touch(new Touch(0, TouchPhase.Moved, new Vector2(0, 400)), new Touch(1, TouchPhase.Moved, new Vector2(1280, 400)));
        Settle();

        Assert.Equal(20, mApp.CameraController.zoomTarget);
        Assert.Equal(20, Size, 3);
    }

    [Theory]
    [InlineData(1280, 720, 70)]
    [InlineData(720, 1280, 110)]
    public void BringingTwoFingersTogetherStopsZoomingOutAtTheOrientationsLimit(int width, int height, float limit)
    {
        // Everything below goes through this second instance, since the screen size is fixed when
        // an app is created.
        var test = new CameraControllerTests(width, height);
        test.Touch(new Touch(0, TouchPhase.Began, new Vector2(0, 400)), new Touch(1, TouchPhase.Began, new Vector2(2000, 400)));
        // The fingers end one pixel apart, which keeps the distance between them above zero.
        test.Touch(new Touch(0, TouchPhase.Moved, new Vector2(300, 400)), new Touch(1, TouchPhase.Moved, new Vector2(301, 400)));
        test.Settle();

        Assert.Equal(limit, test.mApp.CameraController.zoomTarget);
        Assert.Equal(limit, test.Size, 3);
        test.AssertNear(test.mOffset, test.Position);
    }

    [Fact]
    public void WheelZoomsByThreeUnitsPerNotchWithinTheLimits()
    {
        // Two notches take the target from 50 to 44. The next 50 notches would pass 20 and the 50
        // back would pass 70, so both stop at the limits.
        Mouse(new InputState { Wheel = 2 });
        Assert.Equal(44, mApp.CameraController.zoomTarget, 3);

        Mouse(new InputState { Wheel = 50 });
        Assert.Equal(20, mApp.CameraController.zoomTarget);

        Mouse(new InputState { Wheel = -50 });
        Assert.Equal(70, mApp.CameraController.zoomTarget);
    }

    [Fact]
    public void MouseDragWhenZoomedInIsClampedToTwiceTheZoomDepth()
    {
        ZoomTo(40);
        Mouse(new InputState { MousePosition = new Vector2(600, 400), MouseDown = true, MouseHeld = true });
        Mouse(new InputState { MousePosition = new Vector2(100, 400), MouseDelta = new Vector2(-500, 0), MouseHeld = true });
        Settle();

        // Size 40 is 10 below the start, which allows 20 units each way. The drag asks for 500 *
        // 0.1 * 0.8 * 2 = 80 and is cut to 20.
        Assert.Equal(mOffset.X + 20, mApp.CameraController.moveTarget.X, 3);
        Assert.Equal(mOffset.Y, mApp.CameraController.moveTarget.Y, 3);
        Assert.Equal(mOffset.X + 20, Position.X, 2);
    }

    [Fact]
    public void MouseDragMovesTheCameraAgainstThePointerScaledByTheZoomRatio()
    {
        ZoomTo(40);
        Mouse(new InputState { MousePosition = new Vector2(600, 400), MouseDown = true, MouseHeld = true });
        // MousePosition grows downwards but MouseDelta grows upwards, so a move from 400 to 390
        // goes with a delta of +10.
        Mouse(new InputState { MousePosition = new Vector2(620, 390), MouseDelta = new Vector2(20, 10), MouseHeld = true });

        // The drag moves the target by (3.2, 1.6) against the pointer, from (0, 2) to (-3.2, 0.4),
        // well within the pan room of 20.
        var expected = mOffset - (new Vector2(20, 10) * 0.1f * (40f / START_SIZE) * 2);
        AssertNear(expected, mApp.CameraController.moveTarget, 0.05f);
    }

    [Fact]
    public void OneFingerDragWhenZoomedInMovesTheBoardWithTheFinger()
    {
        ZoomTo(30);
        Touch(new Touch(0, TouchPhase.Began, new Vector2(600, 400)));
        Touch(new Touch(0, TouchPhase.Moved, new Vector2(650, 350)));

        // Uses the size actually reached, as ZoomTo only comes close to 30. With a ratio of 0.6
        // the target moves by (-6, -6), so the board appears to follow the finger right and up.
        var ratio = Size / START_SIZE;
        var expected = mOffset + (new Vector2(-50, -50) * ratio * 0.2f);
        AssertNear(expected, mApp.CameraController.moveTarget, 0.05f);
    }

    [Fact]
    public void DragThatStartsOnTheInterfaceDoesNotPanTheBoard()
    {
        ZoomTo(30);
        mApp.Canvas.Root.SetActive(true);
        // The cover fills the screen and catches the pointer, so the press lands on the interface
        // and the whole drag that follows is refused.
        mApp.Canvas.Root.Add(new Kaudi.Engine.Ui.UiElement("Cover") { RaycastTarget = true }.Stretch());
        Mouse(new InputState { MousePosition = new Vector2(600, 400), MouseDown = true, MouseHeld = true });
        Mouse(new InputState { MousePosition = new Vector2(500, 300), MouseDelta = new Vector2(-100, 100), MouseHeld = true });

        Assert.Equal(mOffset, mApp.CameraController.moveTarget);
    }

    [Fact]
    public void ZoomingBackOutToTheStartSizeSendsTheCameraToTheOffset()
    {
        ZoomTo(30);
        Mouse(new InputState { MousePosition = new Vector2(600, 400), MouseDown = true, MouseHeld = true });
        Mouse(new InputState { MousePosition = new Vector2(500, 300), MouseDelta = new Vector2(-100, 100), MouseHeld = true });
        Settle();
        // Makes sure the drag really moved the camera, or the return to the offset below would
        // prove nothing.
        Assert.NotEqual(mOffset, Position);

        // Ten notches out take the target from 30 to 60, past the start size, where no pan room is
        // left.
        Mouse(new InputState { Wheel = -10 });
        Settle();

        AssertNear(mOffset, Position);
        Assert.Equal(mOffset, mApp.CameraController.moveTarget);
    }

    [Fact]
    public void ControllerTurnsItselfOffInTheMenu()
    {
        var app = KaudiApp.Create(new EngineServices());
        // No game has been started in this app, so one update is enough for the controller to
        // clear enabled.
        var controller = new CameraController(app, app.GameManager, () => true) { enabled = true };

        using (app.Enter())
        {
            controller.Update();
        }

        Assert.False(controller.enabled);
    }

    [Fact]
    public void SettledControllerLetsHeadlessRunsSkipFrames()
    {
        Settle();
        Assert.False(mApp.CameraController.NeedsEveryFrame);
        // One notch puts the target away from the camera again, so frames are needed until it has
        // caught up.
        Mouse(new InputState { Wheel = 1 });
        Assert.True(mApp.CameraController.NeedsEveryFrame);
    }

    private void ZoomTo(float size)
    {
        // Counts notches from START_SIZE, so it works only while the zoom is still at its start:
        // for 40 it sends 10 / 3 notches of 3 units each.
        Mouse(new InputState { Wheel = (START_SIZE - size) / 3 });
        Settle();
        Assert.Equal(size, Size, 2);
    }

    /// <summary>
    /// Each call is one frame, so a gesture takes a call with Began followed by one with Moved.
    /// </summary>
    private void Touch(params Touch[] touches)
    {
        var input = new InputState();
        input.Touches.AddRange(touches);
        mApp.Tick(FRAME, input);
    }

    private void Mouse(InputState input) => mApp.Tick(FRAME, input);

    private void Settle()
    {
        // 600 frames are ten seconds without input, which also ends any touch or held button.
        for (var i = 0; i < 600; i++)
        {
            mApp.Tick(FRAME);
        }
    }

    private void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
