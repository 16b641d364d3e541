using System.Text.Json;

namespace Grimfield.Engine.Content;

/// <summary>
/// Opens a settings or content text that must hold one JSON object. Faults come back through the caller's own
/// exception factory, so each file keeps its own message form ("file: entry problem").
/// </summary>
public static class JsonObjectFile
{
    public static JsonDocument Open(string json, Func<string, string, Exception> fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw fault("(file)", $"is not valid JSON: {e.Message}");
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw fault("(file)", "must be a JSON object");
    }
}
