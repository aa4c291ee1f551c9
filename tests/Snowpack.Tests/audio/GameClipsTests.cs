/*
 * Looks up the public AudioClip fields of SoundManager by reflection and checks that a newly
 * created manager has filled each of them with a sound that can be heard. ClipFields supplies the
 * field names, so a clip field added later is tested with no change here, and the theory builds
 * its own engine and manager for each name.
 */
using System.Reflection;
using Snowpack.Platform;

namespace Snowpack.Tests.Audio;

public sealed class GameClipsTests
{
    /// <summary>
    /// Must match the field names of SoundManager exactly: a misspelt entry would skip the check of
    /// the loop's ends without failing.
    /// </summary>
    private static readonly string[] Loops = ["walkSound", "homeMusic", "ingameMusic"];

    public static TheoryData<string> ClipFields() =>
        new(typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(ClipFields))]
    public void Every_clip_field_holds_an_audible_short_clip_at_22050_Hz(string field)
    {
        var engine = new Engine();
        Prefs.Bind(engine, new KeyValueStore(null, new Log()));
        var manager = SoundManager.CreateObject(engine);

        var clip = (AudioClip?)typeof(SoundManager).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(manager);

        Assert.NotNull(clip);
        Assert.Equal(22050, clip.sampleRate);
        Assert.InRange(clip.length, 0.02f, 10f);
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.05f, 1f);
        if (Loops.Contains(field))
        {
            // A loop that starts and ends at rest joins without a click.
            Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
        }
    }
}
