namespace Cicerone.Platform;

/// <summary>
/// The words the accessibility model needs in the visitor's language, which only the application
/// knows: names of icon buttons, keyed by the picture they show or an <see cref="Accessible.word"/>,
/// and a slider's position. The application fills it and the host passes it to the model.
/// </summary>
public interface IAccessibleWords
{
    /// <summary>The name of a button that shows only <paramref name="pictureName"/> ("ui/Back" → "Back"), or null when the picture says nothing.</summary>
    string NameOfPicture(string pictureName, string language);
    /// <summary>The text of an <see cref="Accessible.word"/> key, or null when unknown.</summary>
    string Word(string key, string language);
    /// <summary>A slider's position: "picture 2 of 5" (<paramref name="position"/> counts from 1).</summary>
    string Position(int position, int count, string language);
    /// <summary>What a voice says after an item's name to tell its role ("button", "link"), or null to say nothing.</summary>
    string RoleWord(AccessibleRole role, string language);
}

/// <summary>Words for a platform without an application: no icon names, "2 of 5".</summary>
public sealed class PlainAccessibleWords : IAccessibleWords
{
    public string NameOfPicture(string pictureName, string language) => null;
    public string Word(string key, string language) => null;
    public string Position(int position, int count, string language) => $"{position} of {count}";
    public string RoleWord(AccessibleRole role, string language) => null;
}
