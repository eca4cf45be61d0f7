namespace Cicerone.Tools;

/// <summary>What kind of thing carries an action pair; the check treats gallery openers by their kind.</summary>
public enum ActionSource { HeaderButton, FooterButton, Tile, ListEntry, SliderPicture, ParagraphPicture, GalleryPicture, Marker, ARMarker }

/// <summary>An action pair of a document and where it stands.</summary>
public sealed record ActionSite(string Action, string Data, ActionSource Source, ElementPath Path, int Position, int? Index);

/// <summary>A resource path written in a document ("picture", "model").</summary>
public sealed record ResourceSite(string Path, Platform.ResourceKind Kind, ElementPath At);

/// <summary>A map marker's name and where it stands.</summary>
public sealed record MarkerSite(string Name, ElementPath At, double Latitude = 0, double Longitude = 0);

/// <summary>
/// The parts of one read page document that the check looks at, gathered once per page class:
/// its action pairs, resource paths, markers and the counts compared across languages.
/// </summary>
public sealed class DocumentFacts
{
    public List<ActionSite> Actions { get; } = new();
    public List<ResourceSite> Resources { get; } = new();
    public List<MarkerSite> Markers { get; } = new();
    public int HeaderButtons { get; private set; }
    public int FooterButtons { get; private set; }
    public bool HasHeader { get; private set; }
    public bool HasFooter { get; private set; }
    public int Tiles { get; private set; }
    public int Entries { get; private set; }
    public int Pictures { get; private set; }
    /// <summary>Pictures of a gallery page; null for other pages.</summary>
    public int? GalleryPictures { get; private set; }

    static readonly ElementPath Body = ElementPath.Root.Child("body");

    public static DocumentFacts Of(Scene scene)
    {
        var f = new DocumentFacts();
        f.AddBars(scene);
        switch (scene)
        {
            case MainScene m: f.AddTiles(m.body?.Tiles); break;
            case ListScene l: f.AddList(l.body); break;
            case InfoScene i: f.AddSlider(i.body?.Images); break;
            case InfoAltScene a: f.AddParagraphs(a.body?.PList); break;
            case InfoFinalScene fi: f.AddSlider(fi.body?.Images); f.AddParagraphs(fi.body?.PList); break; // InfoFinaldarveloScene too
            case GalleryScene g: f.AddGallery(g.body?.Images); break;
            case MapScene map: f.AddMarkers(map.body?.Markers); break;
            case ModelScene mo: f.AddModel(mo.body?.model, Body.Child("model")); break;
            case ARScene ar: f.AddARMarkers(ar.body?.Markers); break;
        }
        return f;
    }

    void AddBars(Scene scene)
    {
        HasHeader = scene.header != null;
        HasFooter = scene.footer != null;
        var header = scene.header?.buttons ?? new List<Button>();
        var footer = scene.footer?.buttons ?? new List<Button>();
        HeaderButtons = header.Count;
        FooterButtons = footer.Count;
        AddButtons(header, ElementPath.Root.Child("header").Child("buttons"), ActionSource.HeaderButton);
        AddButtons(footer, ElementPath.Root.Child("footer").Child("buttons"), ActionSource.FooterButton);
    }

    void AddButtons(List<Button> buttons, ElementPath wrapper, ActionSource source)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            var at = wrapper.Item("button", i);
            // A slot with no action is hidden; its icon is still loaded, but nobody sees it.
            if (!string.IsNullOrEmpty(b.action)) Picture(b.icon, at.Child("icon"));
            Actions.Add(new ActionSite(b.action, b.data, source, at, i, null));
        }
    }

    void AddTiles(Tiles tiles)
    {
        if (tiles == null) return;
        var at = Body.Child("tiles");
        for (int g = 0; g < tiles.Tilegroup.Count; g++)
        {
            var group = tiles.Tilegroup[g];
            if (group == null) continue;
            for (int t = 0; t < group.Tile.Count; t++)
            {
                var tile = group.Tile[t];
                var tileAt = at.Item("tilegroup", g).Item("tile", t);
                Tiles++;
                Picture(tile.Icon, tileAt.Child("icon"));
                Actions.Add(new ActionSite(tile.Action, tile.Data, ActionSource.Tile, tileAt, t, null));
            }
        }
    }

    void AddList(ListBody body)
    {
        if (body == null) return;
        Picture(body.image, Body.Child("image"));
        var items = body.list?.ListItem ?? new List<ListItem>();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var at = Body.Child("list").Item("listItem", i);
            Entries++;
            Picture(item.Image, at.Child("image"));
            Actions.Add(new ActionSite(item.Action, item.Data, ActionSource.ListEntry, at, i, null));
        }
    }

    void AddSlider(Images images)
    {
        var list = images?.Image ?? new List<Image>();
        for (int i = 0; i < list.Count; i++)
        {
            var img = list[i];
            var at = Body.Child("images").Item("image", i);
            Pictures++;
            Picture(img.Icon, at.Child("icon"));
            Actions.Add(new ActionSite(img.Action, img.Data, ActionSource.SliderPicture, at, i, img.Index));
        }
    }

    void AddParagraphs(PList plist)
    {
        var ps = plist?.P ?? new List<P>();
        for (int i = 0; i < ps.Count; i++)
        {
            var img = ps[i]?.Image;
            if (img == null) continue;
            var at = Body.Child("pList").Item("p", i).Child("image");
            Pictures++;
            Picture(img.Icon, at.Child("icon"));
            Actions.Add(new ActionSite(img.Action, img.Data, ActionSource.ParagraphPicture, at, i, img.Index));
        }
    }

    void AddGallery(Images images)
    {
        var list = images?.Image ?? new List<Image>();
        GalleryPictures = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            Pictures++;
            Picture(list[i].Icon, Body.Child("images").Item("image", i).Child("icon"));
        }
    }

    void AddMarkers(Markers markers)
    {
        var list = markers?.Marker ?? new List<Marker>();
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            var at = Body.Child("markers").Item("marker", i);
            Markers.Add(new MarkerSite(m.Name, at, m.Latitude, m.Longitude));
            Picture(m.Icon, at.Child("icon"));
            Actions.Add(new ActionSite(m.Action, m.Data, ActionSource.Marker, at, i, null));
        }
    }

    void AddARMarkers(MarkersAR markers)
    {
        var list = markers?.Marker ?? new List<MarkerAR>();
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            var at = Body.Child("markers").Item("marker", i);
            AddModel(m.Model, at.Child("model"));
            Actions.Add(new ActionSite(m.Action, m.Data, ActionSource.ARMarker, at, i, null));
        }
    }

    void AddModel(Model model, ElementPath at)
    {
        if (model == null) return;
        if (!string.IsNullOrEmpty(model.Name)) Resources.Add(new ResourceSite(model.Name, Platform.ResourceKind.Model, at.Child("name")));
    }

    void Picture(string path, ElementPath at)
    {
        if (!string.IsNullOrEmpty(path)) Resources.Add(new ResourceSite(path, Platform.ResourceKind.Picture, at));
    }
}
