using System.Numerics;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Makes room for larger text in a group of tiles: with the visitor's text size above 100 % every
/// tile grows with its caption (<see cref="captionHeight"/> times the extra size times
/// <see cref="growth"/>), the caption gets that height and the picture keeps its own, so two lines of
/// caption fit at a larger size than the card had room for. Runs before the group's grid on the same view.
/// </summary>
public sealed class TileTextRoom : Component, ILayoutPassController
{
    /// <summary>Height of a tile's caption (its first child) at 100 %, in canvas units.</summary>
    public float captionHeight = 104;
    /// <summary>Where the picture (its second child) ends above the tile's bottom at 100 %.</summary>
    public float pictureBottom = 120;
    /// <summary>Share of the caption's growth the tile takes: a long word fits a card's width only at a size between, so a card grows about half as much as its text.</summary>
    public float growth = 0.5f;

    GridLayoutGroup grid;
    float baseCellHeight = -1;

    public int LayoutOrder => -10;

    public void CalculateHorizontal()
    {
        grid ??= GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        if (baseCellHeight < 0) baseCellHeight = grid.cellSize.Y;
        float scale = view.Graph?.Display.TextScale ?? 1f;
        float extra = MathF.Max(0, captionHeight * (scale - 1) * growth);
        if (grid.cellSize.Y != baseCellHeight + extra) grid.cellSize = new Vector2(grid.cellSize.X, baseCellHeight + extra);
        for (int i = 0; i < view.ChildCount; i++)
        {
            var tile = view.GetChild(i);
            var caption = tile.GetChild(0);
            var picture = tile.GetChild(1);
            if (caption != null && caption.sizeDelta.Y != captionHeight + extra) caption.sizeDelta = new Vector2(caption.sizeDelta.X, captionHeight + extra);
            if (picture != null && picture.offsetMin.Y != pictureBottom + extra) picture.offsetMin = new Vector2(picture.offsetMin.X, pictureBottom + extra);
        }
    }
}
