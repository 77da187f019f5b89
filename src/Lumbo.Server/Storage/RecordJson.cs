using System.Text.Json.Serialization;
using Lumbo.Server.Game;

namespace Lumbo.Server.Storage;

/// <summary>The stored game record's JSON, made at build time: the same text the default serialiser writes.</summary>
[JsonSerializable(typeof(GameRecord))]
internal sealed partial class RecordJson : JsonSerializerContext;
