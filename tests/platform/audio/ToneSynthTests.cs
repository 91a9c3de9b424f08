/*
 * Renders a short two-note recipe with ToneSynth for each wave shape and inspects the samples as
 * fractions of full scale. Loudest measures stretches of time to show that the note starts and
 * stops without a click, and Power compares the energy at the written pitch with that a semitone
 * away.
 */
using ShadowMatch.Platform.Audio;
using Xunit;

namespace ShadowMatch.Tests.Platform.Audio;

public sealed class ToneSynthTests
{
    private const int Rate = 44100;
    private const double Pitch = 440;

    [Theory]
    [InlineData("sine")]
    [InlineData("triangle")]
    [InlineData("square")]
    [InlineData("bell")]
    [InlineData("pluck")]
    public void NoteIsInTuneFillsTheHeadroomAndFadesInAndOut(string wave)
    {
        // the note, then a quiet one later so the first note's own release is not hidden by the closing fade
        var recipe = new ToneRecipe
        {
            SampleRate = Rate,
            Volume = 1,
            Notes =
            [
                new ToneNote { Start = 0, Duration = 0.3, Frequency = Pitch, Wave = wave },
                new ToneNote { Start = 0.5, Duration = 0.1, Frequency = Pitch, Gain = 0.1 },
            ],
        };

        double[] s = [.. ToneSynth.Render(recipe, wave).Samples.Select(x => x / (double)short.MaxValue)];

        double peak = s.Max(Math.Abs);
        // The lower bound shows that volume 1 brings the loudest sample close to PeakLimit.
        Assert.InRange(peak, 0.89, ToneSynth.PeakLimit);
        // Takes seconds and leaves out the end sample; 0 to 0.0005 s covers the first 22 samples.
        double Loudest(double from, double to) => s[(int)(from * Rate)..(int)(to * Rate)].Max(Math.Abs);
        Assert.True(Loudest(0, 0.0005) < 0.03 * peak, $"{wave} clicks on: {Loudest(0, 0.0005):0.000}");
        Assert.True(Loudest(0.298, 0.3) < 0.03 * peak, $"{wave} clicks off: {Loudest(0.298, 0.3):0.000}");
        Assert.True(Loudest(0.31, 0.49) < 0.001, "silence between the notes");

        // the strongest partial sits on the written pitch, not a semitone either side
        double semitone = Math.Pow(2, 1 / 12.0);
        // Leaves out the attack and the release. The remaining 0.18 s resolves about 6 Hz, well
        // under the 26 Hz from 440 to the next semitone.
        double[] body = s[(int)(0.02 * Rate)..(int)(0.2 * Rate)];
        double onPitch = Power(body, Pitch);
        // Power is amplitude squared, so a factor of 10 is 10 dB.
        Assert.True(onPitch > 10 * Power(body, Pitch * semitone), $"{wave} is sharp");
        Assert.True(onPitch > 10 * Power(body, Pitch / semitone), $"{wave} is flat");
    }

    // Goertzel over a Hann window: signal power at one frequency
    private static double Power(double[] x, double frequency)
    {
        double coeff = 2 * Math.Cos(2 * Math.PI * frequency / Rate);
        double s1 = 0, s2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // The window falls to zero at both ends, so the cut edges do not spill energy into
            // neighbouring pitches.
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            double s0 = x[i] * hann + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }

        // The result is squared magnitude without phase and grows with the length of x, so only
        // values from the same samples can be compared.
        return s1 * s1 + s2 * s2 - coeff * s1 * s2;
    }
}
