namespace Cicerone.Platform;

/// <summary>
/// Model resources by resource path without extension (".glb", ".gltf", ".obj"). Reading runs on a
/// background thread and the result is handed to the UI thread, so a page never waits for a model.
/// A model that cannot be read is logged with its file and the reason.
/// </summary>
public static class ModelResources
{
    /// <summary>
    /// Reads the model at <paramref name="path"/> in the background; on the UI thread calls
    /// <paramref name="loaded"/> with it, or <paramref name="failed"/> with the reason.
    /// </summary>
    public static void LoadAsync(string path, Action<ModelData> loaded, Action<string> failed)
    {
        var file = Resources.ResolveModel(path);
        if (file == null)
        {
            string reason = ResourceStore.IsSafePath(path) ? "there is no such model" : "the path leaves the content folder";
            Log.Warn($"Model \"{path}\" cannot be shown: {reason}");
            MainThread.Post(() => failed?.Invoke(reason));
            return;
        }
        var limits = SceneGraph.Current?.Services.Models;
        MainThread.RunInBackground(() => TryRead(file, path, limits), r =>
        {
            if (r.model != null) loaded?.Invoke(r.model);
            else failed?.Invoke(r.error);
        });
    }

    /// <summary>Reads a model file now, on the calling thread; logs and returns the reason when it is refused.</summary>
    public static (ModelData model, string error) TryRead(string file, string path, ModelLimits limits = null)
    {
        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var m = ModelFile.Read(file, path, limits);
            Log.Info($"Model \"{path}\" read in {started.ElapsedMilliseconds} ms: {m.Meshes.Count} meshes, {m.TriangleCount} triangles");
            return (m, null);
        }
        catch (ModelFileException e)
        {
            Log.Warn($"Model \"{path}\" ({file}) cannot be shown: {e.Message}");
            return (null, e.Message);
        }
    }
}
