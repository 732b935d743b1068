/*
 * Opens the backend's SQLite file directly and returns each stored session document as parsed
 * JSON, earliest received first.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Plexa.Tests;

/// <summary>The session documents a real backend stored, read straight from its database.</summary>
public static class StoredSessions
{
    public static List<JsonNode> Read(string databasePath)
    {
        // Without pooling, disposing the connection closes the file, so a test can delete its
        // folder afterwards.
        using var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT document FROM sessions ORDER BY received_at";
        using var reader = command.ExecuteReader();
        var documents = new List<JsonNode>();
        while (reader.Read()) documents.Add(JsonNode.Parse(reader.GetString(0))!);
        return documents;
    }

    /// <summary>
    /// Keeps the order of Read, with repeated keys left in.
    /// </summary>
    public static List<string> Keys(string databasePath) =>
        Read(databasePath).Select(d => (string)d["session"]!["key"]!).ToList();
}
