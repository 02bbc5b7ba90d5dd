namespace Kaudi.Server.Hosting;

/// <summary>Section "Storage": the database engine ("Sqlite" or "PostgreSql") and its connection string.</summary>
public sealed class StorageSettings
{
    public const string SECTION = "Storage";

    public string Provider { get; set; } = "Sqlite";

    public string ConnectionString { get; set; } = "Data Source=kaudi.db";
}
