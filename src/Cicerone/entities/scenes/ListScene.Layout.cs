using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

public partial class ListScene
{
    /// <summary>
    /// Builds the list page: the top picture "topImage" (hidden without one) and one "Prefabs/listItem"
    /// per entry under <paramref name="parent"/> (child 0 caption, child 1 picture). Every "~" of a
    /// caption starts a new line. Entries report no caller view to the dispatcher.
    /// </summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        var top = Views.Find("topImage");
        if (string.IsNullOrEmpty(body?.image)) PageViews.Hide(top);
        else PageViews.SetPicture(top, body.image);
        foreach (var item in body?.list?.ListItem ?? new List<ListItem>())
        {
            if (item == null) continue;
            var entry = PageViews.Add("Prefabs/listItem", parent);
            if (entry == null) continue;
            PageViews.SetText(entry.GetChild(0), Caption(item.Text));
            PageViews.SetPicture(entry.GetChild(1), item.Image);
            string action = item.Action, data = item.Data;
            if (action == "language") MarkCurrentLanguage(entry, data);
            entry.GetComponent<UiButton>()?.onClick.AddListener(() => LoadData.ChangeScene(action, data, null, 0));
        }
    }

    /// <summary>An entry that switches to the language in use shows the check mark (child 4) instead of the chevron (child 2).</summary>
    static void MarkCurrentLanguage(View entry, string language)
    {
        if (entry.ChildCount < 5 || string.IsNullOrEmpty(language) || language != LoadData.language) return;
        PageViews.Hide(entry.GetChild(2));
        var mark = entry.GetChild(4);
        mark.SetActive(true);
        PageViews.Paint(mark, PageViews.Foreground);
    }

    /// <summary>Each "~" becomes a line feed; empty pieces stay, so "~~" gives an empty line.</summary>
    public static string Caption(string text) => (text ?? "").Replace('~', '\n');
}
