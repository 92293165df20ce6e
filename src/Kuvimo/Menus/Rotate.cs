using System.Numerics;
using Kuvimo.Engine.Core;

namespace Kuvimo.Menus;

/// <summary>A spinner: turns its object about the vertical axis at 100 degrees a second. The
/// canvas is flat, so a turn about y shows as the width following the cosine of the angle.</summary>
public class Rotate : Component
{
    /// <summary>The rotation as three angles in degrees (x, y, z).</summary>
    public Vector3 angle;

    private float baseScaleX = 1f;

    protected override void Start()
    {
        angle = new Vector3(0f, 0f, transform.localRotation);
        baseScaleX = transform.localScale.X;
    }

    protected override void Update()
    {
        angle.Y = (angle.Y + (100f * Time.deltaTime)) % 360f;
        transform.localRotation = angle.Z;
        transform.localScale = new Vector2(baseScaleX * MathF.Cos(angle.Y * MathF.PI / 180f), transform.localScale.Y);
    }
}
