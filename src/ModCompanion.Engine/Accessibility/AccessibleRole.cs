namespace ModCompanion.Engine.Accessibility;

/// <summary>What a control is to a screen reader; each platform bridge maps it to its own role.</summary>
public enum AccessibleRole
{
    /// <summary>Let the scene tell: a button, a label, or nothing (a picture without a name is decoration).</summary>
    Auto,
    Button,
    Toggle,
    Image,
    Text,
    ProgressBar,
    /// <summary>A value the keys step through (a model the arrows turn), told with its range.</summary>
    Slider,
    /// <summary>A dialog: while one shows, it and its controls are the whole model.</summary>
    Dialog,
    /// <summary>Left out of the model, with everything below it.</summary>
    None,
}
