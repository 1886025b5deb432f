namespace Tugtown.Engine;

/// <summary>Which readings a joystick gives.</summary>
public enum AxisOptions
{
    /// <summary>Both readings.</summary>
    Both,

    /// <summary>Only <see cref="DynamicJoystick.Horizontal"/>; the vertical reading stays 0.</summary>
    Horizontal,

    /// <summary>Only <see cref="DynamicJoystick.Vertical"/>; the horizontal reading stays 0.</summary>
    Vertical,
}
