using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;
using UiImage = Cicerone.Platform.Image;

namespace Cicerone;

/// <summary>
/// A page document read into its page class. Subclasses add the "body" record and build the page in
/// <see cref="CreateLayout"/>; every builder fills the bars first with <see cref="UpdateHeaderAndFooter"/>.
/// Inside namespace Cicerone the record classes <c>Button</c> and <c>Image</c> shadow the platform
/// components of the same name; builders name those as <c>Platform.Button</c> and <c>Platform.Image</c>.
/// </summary>
public abstract class Scene
{
    /// <summary>The page type written in the document; informative only, the opening page type decides the class.</summary>
    [Element("type")] public string type;
    [Element("header")] public Header header;
    [Element("footer")] public Footer footer;
    /// <summary>The page's stop number, typed on the keypad to open it ("12"); read and checked by <see cref="StopNumbers"/>.</summary>
    [Element("stop")] public string stop;

    /// <summary>Builds the page under the layout's content view. The default fills the bars only.</summary>
    public virtual void CreateLayout(View parent) => UpdateHeaderAndFooter();

    /// <summary>
    /// Fills the header and footer bars of the loaded layout in place: title, slot icons, hidden slots
    /// for empty actions and a click handler per remaining slot. Header slots are the header's direct
    /// children except the title label (and "CountText" when that view is active); footer slots are
    /// filled only as far as the document lists buttons. A document with fewer header buttons than
    /// slots, or more footer buttons than slots, fills what both sides have and logs the mismatch.
    /// </summary>
    public void UpdateHeaderAndFooter()
    {
        var headerView = Views.Find("header");
        if (headerView != null)
        {
            var title = headerView.SelfAndDescendants().Select(v => v.GetComponent<TextLabel>()).FirstOrDefault(t => t != null);
            if (title != null) title.text = header?.title ?? "";
            int slots = HeaderSlots(headerView, Views.Find("CountText") != null);
            var buttons = header?.buttons ?? new List<Button>();
            if (buttons.Count < slots)
                Log.Warn($"The page document lists {buttons.Count} header buttons for {Math.Max(0, slots)} header slots; the other slots stay as the layout shows them");
            for (int i = 0; i < slots && i < buttons.Count; i++) FillSlot(headerView.GetChild(i), buttons[i]);
        }
        else Log.Warn("The layout has no active view \"header\"");

        var footerView = Views.Find("footer");
        if (footerView != null)
        {
            var buttons = footer?.buttons ?? new List<Button>();
            if (buttons.Count > footerView.ChildCount)
                Log.Warn($"The page document lists {buttons.Count} footer buttons for {footerView.ChildCount} footer slots; the extra buttons are not shown");
            for (int i = 0; i < buttons.Count && i < footerView.ChildCount; i++) FillSlot(footerView.GetChild(i), buttons[i]);
        }
        else Log.Warn("The layout has no active view \"footer\"");
    }

    /// <summary>The header's button slots: its children but the title and, when the layout shows one, "CountText"; negative for a header too small.</summary>
    public static int HeaderSlots(View header, bool showsCountText) => header.ChildCount - (showsCountText ? 2 : 1);

    /// <summary>A slot whose second child carries a text label (the footer's) shows the button's label there, or hides it when there is none.</summary>
    static void SetSlotLabel(View slot, string text)
    {
        var labelView = slot.ChildCount > 1 ? slot.GetChild(1) : null;
        var label = labelView?.GetComponent<TextLabel>();
        if (label == null) return;
        string t = text?.Trim() ?? "";
        label.text = t;
        labelView.SetActive(t.Length > 0);
    }

    static void FillSlot(View slot, Button button)
    {
        if (slot == null || button == null) return;
        var icon = slot.GetChild(0)?.GetComponent<UiImage>();
        if (icon != null)
        {
            icon.picture = Resources.LoadPicture(button.icon);
            icon.mirrorInRightToLeft = PageViews.PointsAWay(button.icon);
        }
        SetSlotLabel(slot, button.label);
        if (string.IsNullOrEmpty(button.action))
        {
            slot.SetActive(false);
            return;
        }
        string action = button.action, data = button.data;
        // A footer slot that would open the page shown is that page's tab: marked as current, and a
        // tap on it does not open the same page again over itself.
        var tabLabel = slot.ChildCount > 2 ? slot.GetChild(1)?.GetComponent<TextLabel>() : null;
        bool current = tabLabel != null && !PageTypes.IsNonPageWord(action) && (action, data) == LoadData.Shown;
        if (tabLabel != null)
        {
            slot.GetChild(2).SetActive(current);
            if (current) tabLabel.fontStyle = FontStyle.Bold;
        }
        if (current) return;
        // An audio button of the narration that plays shows that a tap stops it.
        if (action == "audio" && AudioGuide.Plays(data)) AudioGuide.ShowPlayingLook(slot);
        slot.GetComponent<UiButton>()?.onClick.AddListener(() => LoadData.ChangeScene(action, data, slot, 0));
    }
}
