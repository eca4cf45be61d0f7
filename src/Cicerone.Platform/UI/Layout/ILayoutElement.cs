namespace Cicerone.Platform;

/// <summary>
/// A component that tells layout groups and fitters how big its view wants to be. Heights may depend
/// on the width the view is given (wrapped text), so layout runs horizontal before vertical.
/// </summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    /// <summary>Preferred height when the view is <paramref name="width"/> canvas units wide.</summary>
    float PreferredHeightFor(float width);
}
