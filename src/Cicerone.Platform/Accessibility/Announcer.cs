namespace Cicerone.Platform;

/// <summary>
/// What a voice says when the page or the focus changes, from two snapshots: a new page is
/// announced by its title, a newly focused item by its name and its role's word ("Old Town Walk,
/// button"), both in the content's language. Nothing is said when neither changed.
/// </summary>
public sealed class Announcer(IAccessibleWords words)
{
    readonly IAccessibleWords words = words ?? new PlainAccessibleWords();

    /// <summary>The sentence for the change from <paramref name="before"/> (null: nothing was shown) to <paramref name="after"/>, or null.</summary>
    public string Between(AccessibilitySnapshot before, AccessibilitySnapshot after)
    {
        if (after == null) return null;
        var parts = new List<string>();
        if (NewPage(before, after) && after.Title.Length > 0) parts.Add(after.Title);
        var focused = after.Focused;
        if (focused != null && focused.Id != before?.Focused?.Id)
        {
            var role = words.RoleWord(focused.Role, after.Language);
            var name = focused.Name.Length > 0 ? focused.Name : focused.Description;
            parts.Add(string.IsNullOrEmpty(role) ? name : name.Length > 0 ? $"{name}, {role}" : role);
        }
        parts.RemoveAll(string.IsNullOrWhiteSpace);
        return parts.Count == 0 ? null : string.Join(". ", parts);
    }

    /// <summary>A new page: another title, or most of what stands on the page was built anew.</summary>
    static bool NewPage(AccessibilitySnapshot before, AccessibilitySnapshot after)
    {
        if (before == null || before.Title != after.Title) return true;
        if (after.Items.Count == 0) return false;
        int kept = after.Items.Count(i => before.Find(i.Id) != null);
        return kept * 2 < after.Items.Count;
    }
}
