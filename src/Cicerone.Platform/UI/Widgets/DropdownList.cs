/*
 * Builds the popup for an open Dropdown from scratch each time and destroys it when it closes.
 * Open measures the dropdown on screen, picks a side and a height, creates the views, attaches the
 * finished root to the owner's graph and scrolls to the current option. Taps don't act on the list
 * directly: blocker and rows call back into the owner's Hide or Choose, which drop the owner's
 * reference and then call Close.
 */
using System.Numerics;

namespace Cicerone.Platform;

/// <summary>
/// The open list of a <see cref="Dropdown"/>: a root view with a canvas above every other, a
/// full-screen blocker that closes the list when tapped, and a rounded panel with a scroll view of
/// option rows placed under (or over) the dropdown.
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

    /// <summary>
    /// Needs an owner whose view is in a graph; Dropdown.Show checks that, and that there are
    /// options, before calling.
    /// </summary>
    public static DropdownList Open(Dropdown owner)
    {
        var graph = owner.view.Graph;
        var pageCanvas = owner.view.GetComponentInParent<Canvas>();
        var list = new DropdownList();
        var root = new View("Dropdown List") { IsRect = true };
        list.Root = root;
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        // Same scaling settings as the page, so itemHeight and itemFontSize mean the same size in
        // both canvases.
        if (pageCanvas != null) { canvas.referenceResolution = pageCanvas.referenceResolution; canvas.matchWidthOrHeight = pageCanvas.matchWidthOrHeight; }
        // Fitted now because ScaleFactor is needed below, before the next layout pass would fit
        // it.
        canvas.Fit(Device.ScreenWidth, Device.ScreenHeight);
        float scale = canvas.ScaleFactor;

        var blocker = Child(root, "Blocker");
        blocker.Stretch();
        blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0.12f);
        var blockerButton = blocker.AddComponent<Button>();
        blockerButton.onClick.AddListener(owner.Hide);
        blockerButton.hoverTint = blockerButton.pressedTint = Color.White;

        // the dropdown's rect in the list canvas (its centre is the screen centre)
        var sr = owner.view.WorldRect;
        var screenCentre = new Vector2(Device.ScreenWidth, Device.ScreenHeight) / 2;
        var min = (sr.min - screenCentre) / scale;
        var max = (sr.max - screenCentre) / scale;
        float canvasHalfH = Device.ScreenHeight / 2f / scale;
        const float pad = 12f;
        float wanted = MathF.Min(owner.listMaxHeight, owner.options.Count * owner.itemHeight + 2 * pad);
        // Free canvas units on each side, less a margin of 8. With a 1920 high screen at scale 1
        // and a dropdown from y 300 to 400, below is 292 and above is 1512; ten rows of 110 want
        // 660, so the list opens upward at full height.
        float below = min.Y + canvasHalfH - 8, above = canvasHalfH - max.Y - 8;
        bool downward = below >= wanted || below >= above;
        // Never less than one row, even if neither side has that much room.
        float height = MathF.Max(owner.itemHeight, MathF.Min(wanted, downward ? below : above));

        var panel = Child(root, "Panel");
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the corner nearest the dropdown, so the height extends away from it.
        panel.pivot = downward ? new Vector2(0, 1) : new Vector2(0, 0);
        panel.anchoredPosition = downward ? new Vector2(min.X, min.Y - 6) : new Vector2(min.X, max.Y + 6);
        panel.sizeDelta = new Vector2(max.X - min.X, height);
        var shadow = Child(panel, "Shadow");
        shadow.Stretch(-2, -5, -2, -1);
        var shadowImage = shadow.AddComponent<Image>();
        // Not a raycast target, so a tap on the rim outside the background reaches the blocker.
        shadowImage.color = new Color(0, 0, 0, 0.16f); shadowImage.cornerRadius = 20; shadowImage.raycastTarget = false;
        var bg = Child(panel, "Background");
        bg.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.color = owner.listColor; bgImage.cornerRadius = 18;

        var viewport = Child(panel, "Viewport");
        viewport.Stretch(pad, pad, pad, pad);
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
            // A copy per row: the lambda would otherwise share the loop variable and every row
            // would choose options.Count.
            int index = i;
            var item = Child(content, $"Item {i}: {owner.options[i]}");
            item.AddComponent<LayoutElement>().preferredHeight = owner.itemHeight;
            var itemImage = item.AddComponent<Image>();
            // Even a clear image gives the row a hit target and its button a graphic to tint.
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

        graph.Attach(root);
        // open with the chosen option in view
        if (owner.value < list.Items.Count)
        {
            // the layout has not run yet: put the chosen row where the list will place it
            var chosen = list.Items[owner.value];
            chosen.anchorMin = chosen.anchorMax = new Vector2(0, 1);
            chosen.pivot = new Vector2(0, 1);
            // Rows run down from the content's top edge: index 3 with a height of 110 sits at
            // -330.
            chosen.anchoredPosition = new Vector2(0, -owner.value * owner.itemHeight);
            chosen.sizeDelta = new Vector2(max.X - min.X - 2 * pad, owner.itemHeight);
            scroll.ScrollIntoView(chosen);
        }
        return list;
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
