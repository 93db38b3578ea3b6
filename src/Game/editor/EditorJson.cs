using System.Text.Json.Serialization;

namespace JellyRain.Game.Editor;

/// <summary>The editor's JSON, written and read by generated code (no reflection), as the reflection-based serializer wrote it.</summary>
[JsonSerializable(typeof(CheckVerdict))]
[JsonSerializable(typeof(string))]
internal sealed partial class EditorJson : JsonSerializerContext;
