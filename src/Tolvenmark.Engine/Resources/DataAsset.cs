namespace Tolvenmark.Engine.Resources;

/// <summary>
/// Base of every data asset (template) loaded from the resource folder. The name is the file
/// name without its extension; the path is the file's path relative to the resource folder.
/// </summary>
public abstract class DataAsset
{
    public string name { get; internal set; } = "";
    /// <summary>Path relative to the resource folder, with '/' separators.</summary>
    public string assetPath { get; internal set; } = "";

    /// <summary>Sets the name of an asset made in code (tests, tools); loaded assets take their file name.</summary>
    public void SetName(string value) => name = value;

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>A family of data assets: its base class; names must be unique within it.</summary>
public sealed record ResourceFamily(Type baseType, string displayName);
