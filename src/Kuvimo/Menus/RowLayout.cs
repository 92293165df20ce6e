using System.Numerics;
using Kuvimo.Engine.Core;

namespace Kuvimo.Menus;

/// <summary>Lines up the shown items from the right edge of their parent leftwards (first item
/// rightmost), so a card's buttons close ranks when some are hidden.</summary>
public class RowLayout : Component
{
    public List<RectTransform> items = [];
    public float rightMargin;
    public float spacing = 20f;

    protected override void Update()
    {
        var x = rightMargin;
        for (var i = 0; i < items.Count; i++)
        {
            var t = items[i];
            if (!t.gameObject.activeSelf)
            {
                continue;
            }

            t.anchorMin = t.anchorMax = new Vector2(1f, 0.5f);
            t.pivot = new Vector2(1f, 0.5f);
            t.anchoredPosition = new Vector2(-x, 0f);
            x += t.sizeDelta.X + spacing;
        }
    }
}
