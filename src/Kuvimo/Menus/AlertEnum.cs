namespace Kuvimo.Menus;

/// <summary>The three looks of the alert dialog.</summary>
public enum AlertEnum
{
    Success = 0,
    Warning = 1,
    Failed = 2,
}
