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
            entry.GetComponent<UiButton>()?.onClick.AddListener(() => LoadData.ChangeScene(action, data, null, 0));
        }
    }

    /// <summary>Each "~" becomes a line feed; empty pieces stay, so "~~" gives an empty line.</summary>
    public static string Caption(string text) => (text ?? "").Replace('~', '\n');
}
