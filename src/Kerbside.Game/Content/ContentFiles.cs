using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Kerbside.Game.Content;

/// <summary>Reads the game's data files (JSON beside the program, in "Content").</summary>
internal static class ContentFiles
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The file's text; a missing or unreadable file is a <see cref="ContentException"/>.</summary>
    public static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException($"{path}: file not found", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.Message})", e);
        }
    }

    /// <summary>Refuses top-level fields other than the expected ones (a misspelt field would be ignored otherwise).</summary>
    public static void OnlyFields(JsonObject root, string label, params string[] allowed)
    {
        foreach (var (name, _) in root)
        {
            if (!allowed.Contains(name, StringComparer.Ordinal))
            {
                throw new ContentException($"{label}: unknown field \"{name}\"");
            }
        }
    }

    public static JsonObject ParseObject(string text, string label)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new ContentException($"{label}: the file must hold one JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{label}: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>Turns a node into a record, reporting a wrong type or an unknown field as a problem of the file.</summary>
    public static T As<T>(JsonNode? node, string label, string what)
    {
        try
        {
            return node.Deserialize<T>(Options) ?? throw new ContentException($"{label}: {what} is missing");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{label}: {what}: {OneLine(e.Message)}", e);
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
