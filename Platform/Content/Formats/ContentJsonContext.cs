using System.Text.Json.Serialization;

namespace Kiv.Content;

[JsonSourceGenerationOptions(WriteIndented = false, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(PackageManifest))]
[JsonSerializable(typeof(List<BuiltinFileRecord>))]
[JsonSerializable(typeof(SpriteAtlasDescription))]
[JsonSerializable(typeof(MixerDescription))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
