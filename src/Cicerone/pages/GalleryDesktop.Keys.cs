using Cicerone.Platform;

namespace Cicerone;

/// <summary>The gallery from the keyboard: Left and Right go to the picture on that side (the next one lies left on a right-to-left page), + and - zoom.</summary>
public sealed partial class GalleryDesktop : IKeyHandler
{
    public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
    {
        if (scene == null || (modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0) return false;
        bool rtl = view?.Graph?.RightToLeft == true;
        switch (key)
        {
            case Key.Left: if (rtl) scene.NextImage(); else scene.PreviousImage(); return true;
            case Key.Right: if (rtl) scene.PreviousImage(); else scene.NextImage(); return true;
            case Key.Plus: scene.ZoomIn(); return true;
            case Key.Minus when modifiers == KeyModifiers.None: scene.ZoomOut(); return true;
        }
        return false;
    }
}
