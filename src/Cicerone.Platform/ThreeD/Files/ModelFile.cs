namespace Cicerone.Platform;

/// <summary>
/// Reads model files into <see cref="ModelData"/>: glTF 2.0 (".gltf" with embedded or neighbouring
/// buffers and textures, ".glb") and Wavefront OBJ with MTL. Every file is checked before it is
/// decoded; a file that breaks the format or the <see cref="ModelLimits"/>, or names a file outside
/// its own folder or on the network, is refused with a <see cref="ModelFileException"/> whose message
/// says why. Pure managed code, safe to run on any thread.
/// </summary>
public static class ModelFile
{
    /// <param name="limits">what the file may ask for (null: <see cref="ModelLimits.Default"/>)</param>
    public static ModelData Read(string file, string resourcePath = null, ModelLimits limits = null)
    {
        resourcePath ??= file;
        limits ??= ModelLimits.Default;
        FileInfo info;
        try { info = new FileInfo(file); }
        catch (Exception e) { throw new ModelFileException($"the file name is unusable ({e.Message})"); }
        if (!info.Exists) throw new ModelFileException("there is no such file");
        if ((info.Attributes & FileAttributes.Directory) != 0) throw new ModelFileException("it is a folder");
        if (info.Length == 0 && info.LinkTarget == null) throw new ModelFileException("the file is empty or not a regular file");
        if (!IsRegularFile(file)) throw new ModelFileException("it is not a regular file with content");
        if (info.Length > limits.MaxFileBytes) throw new ModelFileException($"the file is larger than {limits.MaxFileBytes >> 20} MB");
        string ext = Path.GetExtension(file).ToLowerInvariant();
        try
        {
            return ext switch
            {
                ".glb" or ".gltf" => GltfModelReader.Read(file, resourcePath, limits),
                ".obj" => ObjModelReader.Read(file, resourcePath, limits),
                _ => throw new ModelFileException($"\"{ext}\" is not a model format (glb, gltf, obj)"),
            };
        }
        catch (ModelFileException) { throw; }
        catch (OutOfMemoryException) { throw new ModelFileException("it needs more memory than there is"); }
        catch (Exception e) { throw new ModelFileException($"it is not a readable {ext.TrimStart('.')} file ({e.GetType().Name}: {FirstLine(e.Message)})"); }
    }

    static string FirstLine(string s) => s.Split('\n')[0].Trim();

    /// <summary>True for a regular file (links followed) with content; FIFOs, sockets and devices could block a read or never end.</summary>
    public static bool IsRegularFile(string file)
    {
        try { return FileNodes.Stat(file, followLinks: true).Kind == NodeKind.Regular && new FileInfo(file).Length > 0; }
        catch { return false; }
    }

    /// <summary>
    /// A file named inside a model file (a buffer, a texture, a material library): a relative path
    /// without scheme, drive, "..", or backslashes, that stays inside <paramref name="folder"/> with
    /// every link followed, and is a regular file.
    /// </summary>
    public static string Neighbour(string folder, string reference, string what, ModelLimits limits)
    {
        if (string.IsNullOrWhiteSpace(reference)) throw new ModelFileException($"the {what} has an empty address");
        string name;
        try { name = Uri.UnescapeDataString(reference); }
        catch { throw new ModelFileException($"the {what} address \"{reference}\" is malformed"); }
        if (name.Contains(':')) throw new ModelFileException($"the {what} address \"{reference}\" names a scheme or drive; only files next to the model are read");
        if (name.StartsWith('/') || name.Contains('\\') || name.Contains('\0') || name.Split('/').Any(p => p == ".."))
            throw new ModelFileException($"the {what} address \"{reference}\" leaves the model's folder");
        var full = Path.GetFullPath(Path.Combine(folder, name));
        if (!File.Exists(full)) throw new ModelFileException($"the {what} file \"{reference}\" is missing");
        if (!ResourceStore.IsInside(folder, full)) throw new ModelFileException($"the {what} file \"{reference}\" leads outside the model's folder");
        if (!IsRegularFile(full)) throw new ModelFileException($"the {what} file \"{reference}\" is not a regular file");
        if (new FileInfo(full).Length > limits.MaxFileBytes) throw new ModelFileException($"the {what} file \"{reference}\" is too large");
        return full;
    }

    /// <summary>A texture from encoded PNG or JPEG bytes, refused when it is unreadable or too large.</summary>
    public static Picture Texture(string name, byte[] bytes, ModelLimits limits)
    {
        var pic = Picture.FromEncoded(name, bytes);
        if (pic == null) throw new ModelFileException($"the texture \"{name}\" is not a readable PNG or JPEG");
        if (pic.Width > limits.MaxTextureSize || pic.Height > limits.MaxTextureSize)
            throw new ModelFileException($"the texture \"{name}\" is {pic.Width}x{pic.Height}, larger than {limits.MaxTextureSize} pixels a side");
        return pic;
    }
}
