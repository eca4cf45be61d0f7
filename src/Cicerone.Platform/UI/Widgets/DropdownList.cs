using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The open list of a <see cref="Dropdown"/>: a root view with a canvas above every other, a
/// full-screen blocker that closes the list when tapped, and a rounded panel with a scroll view of
/// option rows placed under or over the dropdown, or a sheet from the screen's bottom edge where
/// neither has room (<see cref="DropdownPlacement"/>).
/// </summary>
internal sealed class DropdownList
{
    public View Root { get; private set; }
    /// <summary>
    /// One row per option at the same index, which Open relies on to find the chosen row.
    /// </summary>
    public readonly List<View> Items = new();

    /// <summary>Drawn above every page canvas.</summary>
    public const int SortingOrder = 30000;

    public static DropdownList Open(Dropdown owner)
    {
        var graph = owner.view.Graph;
        var pageCanvas = owner.view.GetComponentInParent<Canvas>();
        var list = new DropdownList();
        var root = new View("Dropdown List") { IsRect = true };
        list.Root = root;
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        if (pageCanvas != null) { canvas.referenceResolution = pageCanvas.referenceResolution; canvas.matchWidthOrHeight = pageCanvas.matchWidthOrHeight; }
        canvas.Fit(Device.ScreenWidth, Device.ScreenHeight);
        float scale = canvas.ScaleFactor;

        var blocker = Child(root, "Blocker");
        blocker.Stretch();
        var blockerImage = blocker.AddComponent<Image>();
        blockerImage.color = new Color(0, 0, 0, 0.12f);
        var blockerButton = blocker.AddComponent<Button>();
        blockerButton.onClick.AddListener(owner.Hide);
        blockerButton.hoverTint = blockerButton.pressedTint = Color.White;

        // the dropdown's rect, the area a list beside it may take and the screen, in the list canvas (its centre is the screen centre)
        var screenCentre = new Vector2(Device.ScreenWidth, Device.ScreenHeight) / 2;
        Rect ToCanvas(Rect r) => Rect.FromMinMax((r.min - screenCentre) / scale, (r.max - screenCentre) / scale);
        var own = ToCanvas(owner.view.WorldRect);
        var screen = ToCanvas(new Rect(0, 0, Device.ScreenWidth, Device.ScreenHeight));
        var area = owner.listArea != null && owner.listArea.IsAlive ? ToCanvas(owner.listArea.WorldRect) : screen;
        var min = own.min; var max = own.max;
        const float pad = 12f;
        float rows = owner.options.Count * owner.itemHeight + 2 * pad;
        float wanted = MathF.Min(owner.listMaxHeight, rows);
        var (mode, place) = DropdownPlacement.Place(own, area, screen, wanted, owner.itemHeight, owner.minRowsBeside, owner.sheetMaxWidth);
        list.Mode = mode;
        bool sheet = mode == DropdownListMode.Sheet;
        // A sheet is modal: the page behind is dimmed more than behind a list at its dropdown.
        if (sheet) blockerImage.color = new Color(0, 0, 0, 0.32f);
        bool titled = sheet && !string.IsNullOrEmpty(owner.sheetTitle);
        float head = sheet ? (titled ? SheetHandle + SheetTitle : SheetHandle) : 0;
        if (sheet)
        {
            // The sheet may grow to the area's top for the list and its head; its bottom corners go under the screen's edge.
            float top = MathF.Min(screen.yMax, area.yMax);
            place = new Rect(place.x, screen.y - SheetRadius, place.width, MathF.Min(rows + head, top - screen.y) + SheetRadius);
        }

        var panel = Child(root, sheet ? "Sheet" : "Panel");
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 0.5f);
        panel.pivot = Vector2.Zero;
        panel.anchoredPosition = place.min;
        panel.sizeDelta = place.size;
        var shadow = Child(panel, "Shadow");
        shadow.Stretch(-2, -5, -2, -1);
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.color = new Color(0, 0, 0, 0.16f); shadowImage.cornerRadius = sheet ? SheetRadius : 20; shadowImage.raycastTarget = false;
        var bg = Child(panel, "Background");
        bg.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.color = owner.listColor; bgImage.cornerRadius = sheet ? SheetRadius : 18;
        if (sheet) AddSheetHead(panel, owner, titled);

        var viewport = Child(panel, "Viewport");
        viewport.Stretch(pad, pad + (sheet ? SheetRadius : 0), pad, pad + head);
        viewport.AddComponent<Image>().color = Color.Clear;
        var content = Child(viewport, "Content");
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero; content.sizeDelta = new Vector2(0, owner.options.Count * owner.itemHeight);
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.viewport = viewport;

        for (int i = 0; i < owner.options.Count; i++)
        {
            int index = i;
            var item = Child(content, $"Item {i}: {owner.options[i]}");
            item.AddComponent<LayoutElement>().preferredHeight = owner.itemHeight;
            var itemImage = item.AddComponent<Image>();
            itemImage.color = i == owner.value ? owner.selectedColor : Color.Clear;
            itemImage.cornerRadius = 12;
            var button = item.AddComponent<Button>();
            button.hoverTint = new Color(0.93f, 0.95f, 1f, 1f);
            button.onClick.AddListener(() => owner.Choose(index));
            var label = Child(item, "Label");
            label.Stretch(24, 0, 24, 0);
            var text = label.AddComponent<TextLabel>();
            text.text = owner.options[i] ?? "";
            text.fontSize = owner.itemFontSize;
            text.color = owner.itemTextColor;
            text.alignment = TextAlign.MiddleLeft;
            text.wrap = false;
            if (i == owner.value) text.fontStyle = FontStyle.Bold;
            list.Items.Add(item);
        }

        // From the keyboard the focus moves onto the chosen row, and back to the dropdown when the list closes.
        root.AddComponent<FocusScope>().first = owner.value >= 0 && owner.value < list.Items.Count ? list.Items[owner.value] : null;
        graph.Attach(root);
        // open with the chosen option in view
        if (owner.value < list.Items.Count)
        {
            // the layout has not run yet: put the chosen row where the list will place it
            var chosen = list.Items[owner.value];
            chosen.anchorMin = chosen.anchorMax = new Vector2(0, 1);
            chosen.pivot = new Vector2(0, 1);
            chosen.anchoredPosition = new Vector2(0, -owner.value * owner.itemHeight);
            chosen.sizeDelta = new Vector2(place.width - 2 * pad, owner.itemHeight);
            scroll.ScrollIntoView(chosen);
        }
        return list;
    }

    /// <summary>Heights of a sheet's grab handle row and title row, and its corner radius, in canvas units.</summary>
    const float SheetHandle = 36, SheetTitle = 72, SheetRadius = 32;

    /// <summary>How the list was placed.</summary>
    public DropdownListMode Mode { get; private set; }

    static void AddSheetHead(View panel, Dropdown owner, bool titled)
    {
        var handle = Child(panel, "Handle");
        handle.anchorMin = handle.anchorMax = new Vector2(0.5f, 1);
        handle.pivot = new Vector2(0.5f, 1);
        handle.anchoredPosition = new Vector2(0, -14);
        handle.sizeDelta = new Vector2(88, 10);
        var handleImage = handle.AddComponent<Image>();
        handleImage.color = new Color(0, 0, 0, 0.18f); handleImage.cornerRadius = 5; handleImage.raycastTarget = false;
        if (!titled) return;
        var title = Child(panel, "Title");
        title.anchorMin = new Vector2(0, 1); title.anchorMax = new Vector2(1, 1);
        title.pivot = new Vector2(0.5f, 1);
        title.anchoredPosition = new Vector2(0, -SheetHandle);
        title.sizeDelta = new Vector2(-72, SheetTitle);
        var text = title.AddComponent<TextLabel>();
        text.text = owner.sheetTitle;
        text.fontSize = owner.itemFontSize * 0.8f;
        text.fontStyle = FontStyle.Bold;
        text.color = owner.itemTextColor;
        text.alignment = TextAlign.MiddleLeft;
        text.wrap = false;
        text.raycastTarget = false;
    }

    /// <summary>
    /// Appends last, so call order is draw order: later siblings cover earlier ones and are hit
    /// first, as the panel must be over the blocker.
    /// </summary>
    static View Child(View parent, string name)
    {
        var v = new View(name) { IsRect = true };
        v.parent = parent;
        parent.children.Add(v);
        return v;
    }

    /// <summary>
    /// A second call does nothing, since Root is null by then.
    /// </summary>
    public void Close()
    {
        if (Root == null) return;
        var g = Root.Graph;
        g?.Destroy(Root);
        Root = null;
    }
}
