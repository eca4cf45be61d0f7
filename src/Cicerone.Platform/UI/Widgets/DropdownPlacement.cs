namespace Cicerone.Platform;

/// <summary>How an open dropdown list is placed: under the dropdown, over it, or as a sheet from the bottom edge.</summary>
public enum DropdownListMode { Below, Above, Sheet }

/// <summary>
/// Where a dropdown's list opens, in one coordinate space with y up: under the dropdown when the
/// whole list fits there inside the allowed area (the page between its bars), over it when the
/// whole list fits there instead, under it scrolling when at least <c>minRows</c> rows fit below,
/// and otherwise as a sheet rising from the bottom of the screen, never higher than the area's top,
/// so the page's header (its title and back) stays in view whatever the dropdown's place.
/// </summary>
public static class DropdownPlacement
{
    /// <summary>Gap between the dropdown and its list, and between the list and the area's edge.</summary>
    public const float Gap = 6;

    /// <param name="dropdown">the dropdown's rect</param>
    /// <param name="area">where a list beside the dropdown may go (the screen, or the page between its bars)</param>
    /// <param name="screen">the whole screen (a sheet spans its bottom)</param>
    /// <param name="wanted">the height the whole list needs</param>
    /// <param name="rowHeight">one option row</param>
    /// <param name="minRows">fewest rows a list beside the dropdown must show</param>
    /// <param name="sheetMaxWidth">widest a sheet may be; it is centred</param>
    public static (DropdownListMode mode, Rect rect) Place(Rect dropdown, Rect area, Rect screen, float wanted, float rowHeight, int minRows, float sheetMaxWidth)
    {
        float below = dropdown.y - Gap - (area.y + Gap);
        float above = area.yMax - Gap - (dropdown.yMax + Gap);
        float least = MathF.Min(wanted, rowHeight * Math.Max(1, minRows));
        if (below >= wanted) return (DropdownListMode.Below, new Rect(dropdown.x, dropdown.y - Gap - wanted, dropdown.width, wanted));
        if (above >= wanted) return (DropdownListMode.Above, new Rect(dropdown.x, dropdown.yMax + Gap, dropdown.width, wanted));
        if (below >= least) return (DropdownListMode.Below, new Rect(dropdown.x, dropdown.y - Gap - below, dropdown.width, below));
        float width = sheetMaxWidth > 0 ? MathF.Min(screen.width, sheetMaxWidth) : screen.width;
        float top = MathF.Min(screen.yMax, area.yMax);
        float height = MathF.Max(rowHeight, MathF.Min(wanted, top - screen.y));
        return (DropdownListMode.Sheet, new Rect(screen.center.X - width / 2, screen.y, width, height));
    }
}
