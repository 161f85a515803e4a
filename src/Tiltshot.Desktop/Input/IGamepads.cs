using Raylib_cs;

namespace Tiltshot.Desktop;

/// <summary>The game pads the window library sees, by slot (0 to <see cref="PadInput.Slots"/> − 1).</summary>
internal interface IGamepads
{
    bool IsAvailable(int pad);
    string Name(int pad);
    bool IsButtonDown(int pad, GamepadButton button);
    /// <summary>An axis from -1 to 1 (the sticks' y grows downwards).</summary>
    float Axis(int pad, GamepadAxis axis);
}

/// <summary>Raylib's pads, read as its last poll of the window's events left them.</summary>
internal sealed class RaylibGamepads : IGamepads
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public unsafe string Name(int pad) => System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)Raylib.GetGamepadName(pad)) ?? "";
    public bool IsButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
