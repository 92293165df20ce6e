using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;

namespace Kuvimo.Engine.UI;

/// <summary>The desktop's stand-in for a share sheet: a modal panel on the current screen with the
/// subject, the text, the attached file's name, and buttons to copy the text, open the file's folder
/// and close. Keys: C copies, O opens the folder, Esc or Enter closes.</summary>
public static class SharePanel
{
    public const string ObjectName = "SharePanel";

    public static string CopyLabel { get; set; } = "Salin Teks (C)";

    public static string CopiedLabel { get; set; } = "Tersalin!";

    public static string OpenFolderLabel { get; set; } = "Buka Folder (O)";

    public static string CloseLabel { get; set; } = "Tutup (Esc)";

    private static readonly Color Card = Color.Hex("#172A55");
    private static readonly Color Gold = Color.Hex("#FDBE3E");
    private static readonly Color Navy = Color.Hex("#172A55");
    private static readonly Color Soft = Color.Hex("#24407E");

    private static GameObject? shown;

    /// <summary>Whether a share panel is showing (screens ignore their own keys meanwhile).</summary>
    public static bool IsOpen => shown is { IsDestroyed: false, activeInHierarchy: true };

    public static void Show(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host");
        var old = host.Scene.Find(ObjectName, includeInactive: true);
        if (old != null)
        {
            old.name = ObjectName + "Old";
            GameObject.Destroy(old);
        }

        var root = new GameObject(ObjectName);
        shown = root;
        root.transform.Stretch();
        root.SetAsLastSibling();
        var shade = root.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.7f);
        shade.raycastTarget = true;

        var card = new GameObject("Card", root);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(940f, 1040f), Vector2.Zero);
        var cardImage = card.AddComponent<Image>();
        cardImage.sprite = Sprite.Rounded(48f);
        cardImage.color = Card;
        cardImage.raycastTarget = true;
        card.AddComponent<Outline>().effectColor = Gold;

        var icon = new GameObject("Icon", card);
        icon.transform.Place(new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2(0f, -110f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.sprite = Sprite.Of(ShapeKind.Share);
        iconImage.color = Gold;
        iconImage.raycastTarget = false;

        AddLabel(card, "Subject", request.Subject, new Vector2(0f, -230f), new Vector2(840f, 80f), 56f, Gold);
        var body = AddLabel(card, "Text", request.Text, new Vector2(0f, -420f), new Vector2(840f, 260f), 40f, Color.White);
        body.wrap = true;
        body.richText = false;
        var fileName = request.FilePath == null ? string.Empty : Path.GetFileName(request.FilePath);
        var file = AddLabel(card, "File", fileName, new Vector2(0f, -590f), new Vector2(840f, 60f), 34f, new Color(1f, 1f, 1f, 0.7f));
        file.bold = false;
        file.richText = false;

        var copy = AddButton(card, "CopyButton", CopyLabel, new Vector2(0f, -720f), Gold, Navy);
        var copyText = copy.gameObject.FindChild("Text")!.GetComponent<Label>()!;
        copy.onClick.AddListener(() =>
        {
            host.Platform.SetClipboard(request.Text);
            copyText.text = CopiedLabel;
        });

        var folder = AddButton(card, "OpenFolderButton", OpenFolderLabel, new Vector2(0f, -850f), Soft, Color.White);
        var folderPath = request.FilePath == null ? null : Path.GetDirectoryName(Path.GetFullPath(request.FilePath));
        folder.interactable = folderPath != null && Directory.Exists(folderPath);
        folder.onClick.AddListener(() => host.Platform.OpenFolder(folderPath));

        var close = AddButton(card, "CloseButton", CloseLabel, new Vector2(0f, -970f), Soft, Color.White);
        close.gameObject.transform.SetSize(360f, 100f);
        close.onClick.AddListener(() => GameObject.Destroy(root));

        var keys = root.AddComponent<SharePanelKeys>();
        keys.copy = copy;
        keys.folder = folder;
        keys.close = close;
    }

    private static Label AddLabel(GameObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize, Color color)
    {
        var o = new GameObject(name, parent);
        o.transform.Place(new Vector2(0.5f, 1f), size, offset);
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color;
        return l;
    }

    private static Button AddButton(GameObject parent, string name, string text, Vector2 offset, Color color, Color textColor)
    {
        var o = new GameObject(name, parent);
        o.transform.Place(new Vector2(0.5f, 1f), new Vector2(640f, 104f), offset);
        var img = o.AddComponent<Image>();
        img.sprite = Sprite.Rounded(36f);
        img.color = color;
        var b = o.AddComponent<Button>();
        b.targetGraphic = img;
        var t = new GameObject("Text", o);
        t.transform.Stretch(12, 12, 12, 12);
        var l = t.AddComponent<Label>();
        l.text = text;
        l.fontSize = 46f;
        l.color = textColor;
        return b;
    }
}

/// <summary>The share panel's keys.</summary>
public sealed class SharePanelKeys : Component
{
    internal Button copy = null!;
    internal Button folder = null!;
    internal Button close = null!;

    protected internal override void Update()
    {
        if (GameInput.GetKeyDown(Key.C))
        {
            copy.Press();
        }
        else if (GameInput.GetKeyDown(Key.O) && folder.interactable)
        {
            folder.Press();
        }
        else if (GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.KpEnter))
        {
            close.Press();
        }
    }
}
