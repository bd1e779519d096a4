/*
 * Holds the fixed strings and numbers of the accessibility protocol and maps the engine's own
 * roles and states onto them. The bridge compares the interface names with incoming calls and puts
 * them on outgoing signals. Role turns an engine role into a protocol number, and RoleName turns
 * that number into words, so a new role needs an entry in both. Everything is constant or computed
 * from the argument, with no state kept.
 */
using ModCompanion.Engine.Accessibility;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>The AT-SPI2 protocol's names and numbers that the bridge uses (at-spi2-core's xml/ and atspi-constants.h).</summary>
internal static class AtSpi
{
    public const string Accessible = "org.a11y.atspi.Accessible";
    public const string Application = "org.a11y.atspi.Application";
    public const string Component = "org.a11y.atspi.Component";
    public const string Action = "org.a11y.atspi.Action";
    public const string Text = "org.a11y.atspi.Text";
    public const string Value = "org.a11y.atspi.Value";
    public const string Cache = "org.a11y.atspi.Cache";
    public const string Socket = "org.a11y.atspi.Socket";
    public const string EventObject = "org.a11y.atspi.Event.Object";
    public const string EventWindow = "org.a11y.atspi.Event.Window";
    public const string EventFocus = "org.a11y.atspi.Event.Focus";
    public const string Properties = "org.freedesktop.DBus.Properties";
    public const string Registry = "org.a11y.atspi.Registry";

    public const string RootPath = "/org/a11y/atspi/accessible/root";
    /// <summary>
    /// Stands for "no object": the bridge pairs it with its own bus name where a parent, child or
    /// hit is missing.
    /// </summary>
    public const string NullPath = "/org/a11y/atspi/null";

    // Roles.
    public const uint RoleDialog = 16;
    public const uint RoleFrame = 23;
    public const uint RoleImage = 27;
    public const uint RoleLabel = 29;
    public const uint RoleProgressBar = 42;
    public const uint RoleSlider = 51;
    public const uint RolePushButton = 43;
    public const uint RoleToggleButton = 62;
    public const uint RoleApplication = 75;

    // States: bit numbers in the two words of GetState.
    public const int StateActive = 1;
    public const int StateArmed = 2;
    public const int StateChecked = 4;
    public const int StateEnabled = 8;
    public const int StateFocusable = 11;
    public const int StateFocused = 12;
    public const int StateModal = 16;
    public const int StatePressed = 20;
    public const int StateResizable = 21;
    public const int StateSensitive = 24;
    public const int StateShowing = 25;
    public const int StateVisible = 30;
    /// <summary>
    /// Bit 41 falls in the second word of GetState, as bit 41 - 32 = 9 there.
    /// </summary>
    public const int StateCheckable = 41;
    public const int StateDefunct = 6;

    /// <summary>
    /// Extents tests for screen and parent only, so another number from a caller is answered in
    /// window coordinates.
    /// </summary>
    public const uint CoordScreen = 0;
    public const uint CoordWindow = 1;
    public const uint CoordParent = 2;

    public const uint LayerWidget = 3;
    public const uint LayerWindow = 7;

    /// <summary>
    /// Text, and a role without an arm here, is reported as a label.
    /// </summary>
    public static uint Role(AccessibleRole role) => role switch
    {
        AccessibleRole.Button => RolePushButton,
        AccessibleRole.Toggle => RoleToggleButton,
        AccessibleRole.Image => RoleImage,
        AccessibleRole.ProgressBar => RoleProgressBar,
        AccessibleRole.Slider => RoleSlider,
        AccessibleRole.Dialog => RoleDialog,
        _ => RoleLabel,
    };

    /// <summary>
    /// Takes the protocol number because frame and application do not come out of Role. The 0 given
    /// for a vanished object reads "label".
    /// </summary>
    public static string RoleName(uint role) => role switch
    {
        RoleDialog => "dialog",
        RoleFrame => "frame",
        RoleImage => "image",
        RoleProgressBar => "progress bar",
        RoleSlider => "slider",
        RolePushButton => "push button",
        RoleToggleButton => "toggle button",
        RoleApplication => "application",
        _ => "label",
    };

    /// <summary>The event name a state change goes by ("object:state-changed:NAME").</summary>
    public static string StateName(AccessibleStates state) => state switch
    {
        AccessibleStates.Focused => "focused",
        AccessibleStates.Pressed => "pressed",
        AccessibleStates.Checked => "checked",
        AccessibleStates.Disabled => "enabled",
        _ => "",
    };
}
