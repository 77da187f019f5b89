/*
 * Masks login tokens in a server answer before the text is logged. Answer parses the text, has
 * Hide walk the node tree and change it in place, then serializes that same tree.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumbo.Game.Net;

/// <summary>Keeps the player's token out of logged answers.</summary>
internal static class LogRedaction
{
    private const string Hidden = "***";

    /// <summary>The answer text with the value of every "authorization" member hidden.</summary>
    public static string Answer(string content)
    {
        // Text without the word skips parsing and comes back exactly as received, not reformatted.
        if (!content.Contains("authorization", StringComparison.Ordinal))
        {
            return content;
        }

        try
        {
            var node = JsonNode.Parse(content);
            if (node == null)
            {
                return content;
            }

            Hide(node);
            return node.ToJsonString(JsonReading.Options);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Text that cannot be parsed or walked is replaced whole, so a token inside a broken
            // answer stays out of the log.
            return Hidden;
        }
    }

    private static void Hide(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                // The names are copied first because assigning to a member while enumerating the
                // object would break the enumeration.
                foreach (var name in obj.Select(p => p.Key).ToArray())
                {
                    // A null value stays null, so the log still shows that no token was sent.
                    if (name == "authorization" && obj[name] != null)
                    {
                        obj[name] = Hidden;
                    }
                    else if (obj[name] is { } child)
                    {
                        Hide(child);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child != null)
                    {
                        Hide(child);
                    }
                }

                break;
        }
    }
}
