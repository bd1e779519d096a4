namespace ModCompanion.Desktop.Accessibility;

/// <summary>The numbers UI Automation names its control types, properties, patterns and events by (UIAutomationClient.h).</summary>
public static class UiaIds
{
    // Control types.
    public const int Button = 50000;
    public const int Image = 50006;
    public const int ProgressBar = 50012;
    public const int Slider = 50015;
    public const int Text = 50020;
    public const int Window = 50032;
    public const int Pane = 50033;

    // Properties.
    public const int ControlTypeProperty = 30003;
    public const int NameProperty = 30005;
    public const int HasKeyboardFocusProperty = 30008;
    public const int IsKeyboardFocusableProperty = 30009;
    public const int IsEnabledProperty = 30010;
    public const int AutomationIdProperty = 30011;
    public const int IsControlElementProperty = 30016;
    public const int HelpTextProperty = 30013;
    public const int IsContentElementProperty = 30017;
    public const int IsOffscreenProperty = 30022;
    public const int FrameworkIdProperty = 30024;
    public const int RangeValueValueProperty = 30047;
    public const int RangeValueIsReadOnlyProperty = 30048;
    public const int RangeValueMinimumProperty = 30049;
    public const int RangeValueMaximumProperty = 30050;
    public const int RangeValueSmallChangeProperty = 30051;
    public const int RangeValueLargeChangeProperty = 30052;
    public const int ToggleStateProperty = 30086;
    public const int LiveSettingProperty = 30135;
    public const int IsDialogProperty = 30174;

    // Patterns.
    public const int InvokePattern = 10000;
    public const int RangeValuePattern = 10003;
    public const int TogglePattern = 10015;

    // Events.
    public const int FocusChangedEvent = 20005;
    public const int LiveRegionChangedEvent = 20024;

    // NavigateDirection.
    public const int Parent = 0;
    public const int NextSibling = 1;
    public const int PreviousSibling = 2;
    public const int FirstChild = 3;
    public const int LastChild = 4;

    // StructureChangeType.
    public const int ChildrenInvalidated = 2;

    /// <summary>The first number of a runtime id made by a fragment's provider: UI Automation prefixes the window's own.</summary>
    public const int AppendRuntimeId = 3;

    /// <summary>LiveSetting: a polite live region.</summary>
    public const int Polite = 1;
}
