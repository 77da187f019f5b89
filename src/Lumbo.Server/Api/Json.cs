using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumbo.Server.Api;

public static class Json
{
    /// <summary>Chinese texts travel as they are, not as \u escapes.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
