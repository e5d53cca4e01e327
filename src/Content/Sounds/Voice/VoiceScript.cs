/*
 * Ties sound names from SoundCatalogue to a speaker and the spoken words, in one table built when
 * the class is initialised.
 */
namespace Vaultbreak.Content.Sounds.Voice;

/// <summary>Who says each voice line and its words, as tools/voice/render.sh speaks them and the subtitles show them.</summary>
public static class VoiceScript
{
    public const string Zorelle = "Zorelle", Vantor = "Vantor", Guard = "Guard";

    /// <summary>
    /// Rows go in through the indexer, so a repeated key would silently replace the earlier row.
    /// Reading a name without a row that way throws; use TryGetValue where a sound may have no
    /// words.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Speaker, string Words)> Lines = new Dictionary<string, (string, string)>
    {
        [SoundCatalogue.SoMuchFun] = (Zorelle, "This is so much fun!"),
        [SoundCatalogue.LetsGoPudding] = (Zorelle, "Let's go, sweetheart!"),
        [SoundCatalogue.ySoSerious] = (Zorelle, "Why the long faces?"),
        [SoundCatalogue.whatrudoing] = (Zorelle, "What are you doing?!"),
        [SoundCatalogue.ouchDontShootMe] = (Zorelle, "Ouch! Don't shoot me!"),
        [SoundCatalogue.Youwantmetodie] = (Vantor, "You want me dead?"),
        [SoundCatalogue.GuardFreeze] = (Guard, "Freeze!"),
        [SoundCatalogue.GuardOverThere] = (Guard, "Over there!"),
        [SoundCatalogue.GuardManDown] = (Guard, "Man down!"),
    };
}
