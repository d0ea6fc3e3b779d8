/*
 * Turns mixer JSON into a SoundMixer and back into bytes from a description. Decode chains Parse,
 * which settles only that the JSON is readable and has both lists, with Build, which checks the
 * entries while creating the mixer. Build adds groups in list order and binds parameters
 * afterwards, so a parameter can name any listed group. Bad input surfaces as
 * ContentFormatException, including what the mixer itself refuses with an ArgumentException.
 */
using System.Text.Json;
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>Reads and writes the ".mixer" asset; the package build decodes each one too, so a broken mixer fails the build.</summary>
public static class MixerCodec
{
    public const string Extension = ".mixer";

    /// <summary>
    /// Does not apply the rules of Build: a description without a root group is still written.
    /// </summary>
    public static byte[] Encode(MixerDescription description) =>
        JsonSerializer.SerializeToUtf8Bytes(description, ContentJsonContext.Default.MixerDescription);

    /// <summary>
    /// The lists returned are not null, but may be empty or hold null entries; Build deals with
    /// those.
    /// </summary>
    public static MixerDescription Parse(ReadOnlySpan<byte> json)
    {
        MixerDescription? description;
        try
        {
            description = JsonSerializer.Deserialize(json, ContentJsonContext.Default.MixerDescription);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException("mixer is not valid JSON: " + e.Message, e);
        }

        if (description?.Groups is null || description.Parameters is null) throw new ContentFormatException("mixer has no group or parameter list");
        return description;
    }

    /// <summary>The engine mixer the asset describes; unknown parents, repeated paths or names and unbound parameters are refused.</summary>
    public static SoundMixer Decode(ReadOnlySpan<byte> json, string name = "") => Build(Parse(json), name);

    public static SoundMixer Build(MixerDescription description, string name = "")
    {
        var groups = description.Groups;
        // The root is created by the SoundMixer constructor and not by AddBus, so it has to be
        // found at index 0 and is skipped in the loop.
        if (groups.Count == 0 || groups[0] is null || groups[0].Path != SoundMixer.RootName)
        {
            throw new ContentFormatException($"mixer must list its root group '{SoundMixer.RootName}' first");
        }

        try
        {
            var mixer = new SoundMixer(name, Finite(groups[0].VolumeDb, SoundMixer.RootName));
            foreach (var group in groups.Skip(1))
            {
                if (group is null) throw new ContentFormatException("mixer lists an empty group");
                mixer.AddBus(group.Path, Finite(group.VolumeDb, group.Path));
            }

            foreach (var parameter in description.Parameters)
            {
                if (parameter is null) throw new ContentFormatException("mixer lists an empty parameter");
                mixer.ExposeParameter(parameter.Name, parameter.Group);
                // Null means no value was given and leaves the group's volume alone, whereas 0 is
                // a real level and is set. With a group at -6 and a parameter at -12, the
                // parameter's value is applied last.
                if (parameter.VolumeDb is { } db) mixer.SetFloat(parameter.Name, Finite(db, parameter.Name));
            }

            return mixer;
        }
        catch (ArgumentException e)
        {
            // ArgumentException appends " (Parameter 'x')"; the mixer's own text says it all.
            throw new ContentFormatException(e.Message.Replace($" (Parameter '{e.ParamName}')", string.Empty), e);
        }
    }

    /// <summary>
    /// Build also takes descriptions made in code, where NaN or infinity can occur; the owner's
    /// name goes into the message.
    /// </summary>
    private static float Finite(float decibels, string owner) =>
        float.IsFinite(decibels) ? decibels : throw new ContentFormatException($"mixer volume of '{owner}' is not a finite number of decibels");
}
