using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.UI;

/// <summary>A clickable control. Its target graphic is tinted by state; a button that is not
/// interactable takes presses (they stop at it) but never clicks.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public ClickEvent onClick { get; private set; } = new();

    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; by default the image on the same object.</summary>
    public Graphic? targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.White;

    public Color pressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color disabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Scale while held, for a pressed feel.</summary>
    public float pressedScale { get; set; } = 0.96f;

    public bool IsPressed { get; private set; }

    /// <summary>The tint the backend multiplies into the target graphic.</summary>
    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : normalColor;

    /// <summary>A picture shortcut for the image on this object.</summary>
    public Sprite? sprite
    {
        get => (targetGraphic as Image ?? GetComponent<Image>())?.sprite;
        set
        {
            var img = targetGraphic as Image ?? GetComponent<Image>();
            if (img != null)
            {
                img.sprite = value;
            }
        }
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnCloned()
    {
        onClick = new ClickEvent();
        targetGraphic = null;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
    }

    public void OnPointerDown(PointerEventData e) => IsPressed = interactable;

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable && isActiveAndEnabled)
        {
            Press();
        }
    }

    /// <summary>Runs the click listeners as a click would (used for keyboard shortcuts).</summary>
    public void Press()
    {
        try
        {
            onClick.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"click on {gameObject.Path} failed: {ex}");
        }
    }
}
