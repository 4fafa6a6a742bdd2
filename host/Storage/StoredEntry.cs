namespace Catbox.Host.Storage;

/// <summary>One entry of the save store as it is kept: its key, its type name and its value as text.</summary>
public readonly record struct StoredEntry(string Key, string Type, string Value);
