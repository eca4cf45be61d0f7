namespace Cicerone;

/// <summary>The route finder. Holds the map page whose route-finder options it offers.</summary>
public partial class FindDirectionOnGoogleMapa
{
    /// <summary>Page document of the map page shown most recently.</summary>
    public static MapScene navigationData;
}
