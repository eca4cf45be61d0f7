namespace Cicerone;

/// <summary>Start rotation of a 3D model in degrees; absent axes have no value.</summary>
public class Rotation
{
    [Element("x")] public float? X;
    [Element("y")] public float? Y;
    [Element("z")] public float? Z;
}

/// <summary>A 3D model: resource path, optional scale, rotation and vertical limits.</summary>
public class Model
{
    [Element("name")] public string Name;
    [Element("scale")] public float? Scale;
    [Element("rotation")] public Rotation Rotation;
    [Element("ymin")] public float? ymin;
    [Element("ymax")] public float? ymax;
}

/// <summary>A recognised target of the AR page and what it shows.</summary>
public class MarkerAR
{
    [Element("tag")] public string Tag;
    [Element("type")] public string Type;
    [Element("dataset")] public string Dataset;
    [Element("model")] public Model Model;
    [Element("action")] public string Action;
    [Element("description")] public string Description;
    [Element("data")] public string Data;
}

/// <summary>The targets of the AR page.</summary>
public class MarkersAR
{
    [Element("marker")] public List<MarkerAR> Marker = new();
}
