using Cicerone.Platform;
using UiButton = Cicerone.Platform.Button;

namespace Cicerone;

public partial class MainScene
{
    /// <summary>
    /// Builds the tile menu: one "Prefabs/TileGroup" per tile group under <paramref name="parent"/>,
    /// each holding one "Prefabs/Tile" per tile (child 0 caption, child 1 icon), then puts the
    /// document's exit hint into "Toast" and hides it. The exit component has taken "Toast" by then.
    /// </summary>
    public override void CreateLayout(View parent)
    {
        UpdateHeaderAndFooter();
        foreach (var group in body?.Tiles?.Tilegroup ?? new List<TileGroup>())
        {
            var groupView = PageViews.Add("Prefabs/TileGroup", parent);
            if (groupView == null) continue;
            foreach (var tile in group?.Tile ?? new List<Tile>())
            {
                if (tile == null) continue;
                var tileView = PageViews.Add("Prefabs/Tile", groupView);
                if (tileView == null) continue;
                PageViews.SetText(tileView.GetChild(0), tile.Text);
                PageViews.SetPicture(tileView.GetChild(1), tile.Icon);
                string action = tile.Action, data = tile.Data;
                var caller = tileView;
                tileView.GetComponent<UiButton>()?.onClick.AddListener(() => LoadData.ChangeScene(action, data, caller, 0));
            }
        }
        var toast = Views.Find("Toast");
        if (toast == null) return;
        if (!string.IsNullOrEmpty(body?.toast)) PageViews.SetText(toast.GetChild(0), body.toast);
        toast.SetActive(false);
    }
}
