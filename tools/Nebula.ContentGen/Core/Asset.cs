namespace Nebula.ContentGen.Core;

/// <summary>One output file. Path is the resource path without extension, relative to the content folder.</summary>
public sealed record Asset(string Path, string Extension, Func<byte[]> Build)
{
    public string FileName => Path + "." + Extension;
}

/// <summary>A resource the game loads by path, and how it is stored.</summary>
public sealed record ManifestEntry(string Path, string Kind);
