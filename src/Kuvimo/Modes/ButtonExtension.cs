using Kuvimo.Engine.UI;

namespace Kuvimo.Modes;

public static class ButtonExtension
{
    /// <summary>Adds a click handler that calls <paramref name="Onclick"/> with
    /// <paramref name="param"/>, captured now, so each button of a list carries its own item.</summary>
    public static void AddEventListener<T>(this Button button, T param, Action<T> Onclick)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(Onclick);
        button.onClick.AddListener(() => Onclick(param));
    }
}
