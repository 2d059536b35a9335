namespace Client.Framework;

/// <summary>Reasons a form is hidden, as bits; a form shows only when no reason is left.</summary>
[Flags]
public enum enFormHideFlag
{
    HideByCustom = 1,
    HideByOtherForm = 2,
}
