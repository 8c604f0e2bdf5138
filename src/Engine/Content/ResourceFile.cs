namespace Engine.Content;

/// <summary>What a registered loader gets: one file of the content and the resource path it was asked for by.</summary>
public sealed class ResourceFile
{
    internal ResourceFile(ResourceService resources, string resourcePath, string filePath, string extension)
    {
        Resources = resources;
        ResourcePath = resourcePath;
        FilePath = filePath;
        Extension = extension;
    }

    public ResourceService Resources { get; }

    /// <summary>The path without extension, as callers load it ("Props/Crate").</summary>
    public string ResourcePath { get; }

    /// <summary>The full file name on disk.</summary>
    public string FilePath { get; }

    /// <summary>The extension the loader was registered for, with its leading dot.</summary>
    public string Extension { get; }

    /// <summary>The last segment of the resource path: the asset's name.</summary>
    public string Name => ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];

    /// <summary>The file relative to the content root, for messages.</summary>
    public string DisplayName => ResourcePath + Extension;

    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);

    public string ReadText() => TextAsset.Decode(ReadBytes());
}
