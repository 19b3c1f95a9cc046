using System.Numerics;
using Forecourt.Engine.Input;

namespace Forecourt.Engine.Tests.Input;

public class GamepadInputTests
{
    [Theory]
    [InlineData(0.15f, 0f, 0.2f, 0f, 0f)]        // resting off centre, inside the dead zone
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f)]         // on its rim
    [InlineData(0.6f, 0f, 0.2f, 0.5f, 0f)]       // half way through the rest of the travel
    [InlineData(1f, 0f, 0.2f, 1f, 0f)]           // all the way
    [InlineData(0f, -0.6f, 0.2f, 0f, -0.5f)]     // downward keeps its sign
    [InlineData(0.9f, 0.9f, 0.2f, 0.7071f, 0.7071f)] // past the rim on the diagonal: cut to length 1
    [InlineData(0.3f, 0f, 0f, 0.3f, 0f)]         // no dead zone: as read
    [InlineData(float.NaN, 0.5f, 0.2f, 0f, 0f)]  // a broken reading moves nothing
    [InlineData(0.6f, 0f, float.NaN, 0.5f, 0f)]  // a broken dead zone is the default one
    public void TheDeadZoneSwallowsTheRestAndTheTravelBeyondItIsStretchedToFull(float x, float y, float deadZone, float ex, float ey)
    {
        var shaped = StickShaping.Apply(new Vector2(x, y), deadZone);
        Assert.Equal(ex, shaped.X, 3);
        Assert.Equal(ey, shaped.Y, 3);
    }

    [Fact]
    public void TheLastDeviceIsTheOneThatMovedAndAnUnpluggedPadNeverCounts()
    {
        var input = new InputState();
        void Frame(Action<InputState> fill)
        {
            input.BeginFrame();
            fill(input);
            input.EndSampling();
        }

        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
        Frame(i => { i.GamepadConnected = true; i.SetGamepadButton(GamepadButton.A, true); });
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        Assert.True(input.GetGamepadButtonDown(GamepadButton.A));
        Frame(i => i.SetKey(KeyCode.W, true)); // A still held: only its press counted
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
        Assert.False(input.GetGamepadButtonDown(GamepadButton.A));
        Frame(i => i.SetGamepadAxis(GamepadAxis.LeftX, 0.3f)); // a nudge inside the switch travel
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
        Frame(i => i.SetGamepadAxis(GamepadAxis.RightY, -0.8f));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        Frame(i => i.MouseDelta = new Vector2(3f, 0f));
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
        Frame(i => { i.GamepadConnected = false; i.SetGamepadAxis(GamepadAxis.RightY, -1f); });
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);
    }

    [Theory]
    [InlineData(GamepadAxis.LeftX, 3f, 1f)]
    [InlineData(GamepadAxis.RightY, -3f, -1f)]
    [InlineData(GamepadAxis.LeftTrigger, -0.5f, 0f)] // triggers do not go below released
    [InlineData(GamepadAxis.RightTrigger, 0.75f, 0.75f)]
    [InlineData(GamepadAxis.LeftY, float.NaN, 0f)]
    public void AxesStayInTheirRange(GamepadAxis axis, float set, float read)
    {
        var input = new InputState();
        input.SetGamepadAxis(axis, set);
        Assert.Equal(read, input.GetGamepadAxis(axis));
    }
}
