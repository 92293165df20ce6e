using System.Numerics;
using Kuvimo.Engine.Core;

namespace Kuvimo.Menus;

/// <summary>Lines up the shown children from the right edge leftwards (first child rightmost), so
/// a card's buttons close ranks when some are hidden.</summary>
public class RowLayout : Component
{
    public float spacing = 20f;

    protected override void Update()
    {
        var x = 0f;
        var children = gameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf)
            {
                continue;
            }

            var t = child.transform;
            t.anchorMin = t.anchorMax = new Vector2(1f, 0.5f);
            t.pivot = new Vector2(1f, 0.5f);
            t.anchoredPosition = new Vector2(-x, 0f);
            x += t.sizeDelta.X + spacing;
        }
    }
}
