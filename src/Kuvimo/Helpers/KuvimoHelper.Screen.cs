using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Tweens;

namespace Kuvimo.Helpers;

public static partial class KuvimoHelper
{
    /// <summary>Tween time of <see cref="RandomizeButtonPosition"/>.</summary>
    public const float ButtonMoveSeconds = 0.5f;

    /// <summary>Parses an HTML colour: "#RRGGBB" (opaque), also "#RRGGBBAA" and "#RGB", the hash
    /// optional. Text that is no colour gives opaque white (a neutral tint) and a warning.</summary>
    public static Color GetColorFromHex(string? hexColor)
    {
        if (Color.TryParseHex(hexColor, out var color))
        {
            return color;
        }

        Log.Warning($"GetColorFromHex: \"{hexColor}\" is not a colour; white used");
        return Color.White;
    }

    /// <summary>Gives the objects each other's vertical world positions in a random order and
    /// moves each to its new height over 0.5 s of game time (vertical position only).</summary>
    public static void RandomizeButtonPosition(GameObject[] btn)
    {
        ArgumentNullException.ThrowIfNull(btn);
        if (Array.IndexOf(btn, null) >= 0)
        {
            throw new ArgumentException("every object must be given", nameof(btn));
        }

        var heights = new float[btn.Length];
        for (var i = 0; i < btn.Length; i++)
        {
            heights[i] = btn[i].transform.position.Y;
        }

        ShuffleFloat(heights);
        for (var i = 0; i < btn.Length; i++)
        {
            btn[i].transform.MoveY(heights[i], ButtonMoveSeconds);
        }
    }
}
