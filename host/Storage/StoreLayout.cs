namespace Catbox.Host.Storage;

/// <summary>The table a store keeps and the version of its layout (PRAGMA user_version).</summary>
internal sealed record StoreLayout(string Table, string CreateSql, string[] Columns, int Version);
