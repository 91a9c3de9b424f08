/*
 * Synthesises sounds by arithmetic from a recipe, with Render as the way in and the private steps
 * working in turn on one buffer of doubles. Render first has the recipe checked, because the later
 * sample counts, divisions and array sizes rely on those ranges. It then sizes the buffer, adds
 * the notes, mixes in the room echo, and runs the high-pass filter before the fade. The peak is
 * measured last, since each earlier step can move it, and 16-bit samples appear at the final
 * scaling. No state is kept between calls.
 */
namespace ShadowMatch.Platform.Audio;

/// <summary>
/// Turns a <see cref="ToneRecipe"/> into a clip: each note is built from a few sine partials
/// under a click-free envelope, the notes are mixed, given an optional room tail, cleared of DC,
/// faded to silence and normalised so the loudest peak is <c>volume × </c><see cref="PeakLimit"/> of full scale.
/// Pure arithmetic in a fixed order, so a recipe always renders to the same samples.
/// </summary>
public static class ToneSynth
{
    /// <summary>Loudest sample allowed, as a fraction of full scale: −1 dBFS (10^(−1/20) = 0.8913, rounded down).</summary>
    public const double PeakLimit = 0.891;

    /// <summary>Longest sound a recipe may render to, tail and closing silence included.</summary>
    public const double MaxSeconds = 10.0;

    /// <summary>
    /// Bounds the rendering work, which grows with the number of notes times their length in
    /// samples.
    /// </summary>
    public const int MaxNotes = 256;
    /// <summary>
    /// The rate also sets the highest note Validate accepts: 8000 Hz allows up to 3600 Hz, 96000 Hz
    /// up to 43200 Hz.
    /// </summary>
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 96000;

    /// <summary>Names accepted in a note's "wave".</summary>
    public static IReadOnlyList<string> WaveNames { get; } = ["sine", "triangle", "square", "bell", "pluck"];

    /// <summary>
    /// Attack and release times are upper limits; AddNote shortens them for brief notes.
    /// </summary>
    private const double AttackSeconds = 0.006;
    private const double SustainedReleaseSeconds = 0.06; // sine, triangle, square: they do not die away by themselves
    private const double DecayingReleaseSeconds = 0.03;  // bell, pluck
    private const double FinalFadeSeconds = 0.03;
    private const double EndSilenceSeconds = 0.02;
    private const double DcCutoffHz = 20.0;
    private const double HighestPartial = 0.45;          // of the sample rate; keeps every partial well under Nyquist

    /// <summary>
    /// The checked form of a note's wave name. A new wave needs an entry in WaveNames, a case in
    /// ParseWave and one in Partials; without the last it has no partials and adds nothing to the
    /// mix.
    /// </summary>
    private enum Wave { Sine, Triangle, Square, Bell, Pluck }

    /// <summary>
    /// Ratio multiplies the note's frequency. DecaySeconds is the time to fall to 1/e, about 37 %,
    /// and is infinite for a partial that holds its level.
    /// </summary>
    private readonly record struct Partial(double Ratio, double Amplitude, double DecaySeconds);

    /// <summary>Renders <paramref name="recipe"/>; problems are reported as <see cref="SoundException"/> naming <paramref name="file"/> (or <paramref name="name"/>).</summary>
    public static SoundClip Render(ToneRecipe recipe, string name, string? file = null)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(name);
        file ??= name;
        // The result runs parallel to recipe.Notes: waves[i] belongs to Notes[i].
        Wave[] waves = Validate(recipe, file);

        int rate = recipe.SampleRate;
        int notesEnd = 0;
        double lastEnd = 0;
        int lastNote = 0;
        for (int i = 0; i < recipe.Notes.Length; i++)
        {
            ToneNote note = recipe.Notes[i];
            // Notes may overlap or come in any order, so the end is the furthest one, not that of
            // the last entry. AddNote uses the same two helpers, which keeps its writes inside the
            // buffer sized from this value.
            notesEnd = Math.Max(notesEnd, StartSample(note, rate) + NoteSamples(note, rate));
            if (note.Start + note.Duration > lastEnd)
            {
                // lastEnd and lastNote serve the error message below; on a tie the earlier note is
                // named.
                lastEnd = note.Start + note.Duration;
                lastNote = i;
            }
        }

        double tailSeconds = ReverbTailSeconds(recipe.Reverb);
        // Validate limits single notes, but the tail can still push the whole over. A note ending
        // at 9.5 s with reverb 1 gives 9.5 + 1.0 + 0.02 = 10.52 s and is refused.
        double totalSeconds = (double)notesEnd / rate + tailSeconds + EndSilenceSeconds;
        if (totalSeconds > MaxSeconds)
        {
            throw new SoundException(file,
                $"sound is too long: {totalSeconds:0.###} s with its tail, the limit is {MaxSeconds} s (notes[{lastNote}] ends at {lastEnd:0.###} s)");
        }

        // Doubles let overlapping notes sum past 1 without clipping; the scaling at the end brings
        // the peak back into range.
        var mix = new double[notesEnd + (int)Math.Round(tailSeconds * rate)];
        for (int i = 0; i < recipe.Notes.Length; i++)
        {
            AddNote(mix, recipe.Notes[i], waves[i], rate);
        }

        if (recipe.Reverb > 0)
        {
            AddReverb(mix, rate, recipe.Reverb);
        }

        RemoveDc(mix, rate);
        FadeOut(mix, rate);

        double peak = 0;
        foreach (double x in mix)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }

        // Stops the division below from dividing by zero or blowing rounding noise up to full
        // loudness.
        if (peak < 1e-9)
        {
            throw new SoundException(file, "recipe renders to silence (every note has gain 0?)");
        }

        // The loudest sample lands on volume × 0.891 × 32767: about 23356 at volume 0.8 and 29195
        // at volume 1, so the cast to short below cannot overflow.
        double scale = recipe.Volume * PeakLimit * short.MaxValue / peak;
        // The extra samples are never written and stay zero, which makes the closing silence: 882
        // of them at 44100 Hz.
        var samples = new short[mix.Length + (int)Math.Round(EndSilenceSeconds * rate)];
        for (int i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)Math.Round(mix[i] * scale);
        }

        return new SoundClip(name, rate, samples);
    }

    private static Wave[] Validate(ToneRecipe recipe, string file)
    {
        if (recipe.SampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new SoundException(file, $"sampleRate must be {MinSampleRate}..{MaxSampleRate} Hz, got {recipe.SampleRate}");
        }

        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        // The checks below use the same form.
        if (!(recipe.Volume > 0 && recipe.Volume <= 1))
        {
            throw new SoundException(file, $"volume must be more than 0 and at most 1, got {recipe.Volume}");
        }

        if (!(recipe.Reverb >= 0 && recipe.Reverb <= 1))
        {
            throw new SoundException(file, $"reverb must be 0..1, got {recipe.Reverb}");
        }

        if (recipe.Notes.Length == 0)
        {
            throw new SoundException(file, "recipe has no notes");
        }

        if (recipe.Notes.Length > MaxNotes)
        {
            throw new SoundException(file, $"recipe has {recipe.Notes.Length} notes, the limit is {MaxNotes}");
        }

        var waves = new Wave[recipe.Notes.Length];
        double highest = recipe.SampleRate * HighestPartial;
        for (int i = 0; i < recipe.Notes.Length; i++)
        {
            ToneNote? note = recipe.Notes[i];
            string at = $"notes[{i}]";
            if (note is null)
            {
                throw new SoundException(file, $"{at} is null");
            }

            if (!(note.Start >= 0))
            {
                throw new SoundException(file, $"{at}: negative start {note.Start} s");
            }

            if (!(note.Duration > 0))
            {
                throw new SoundException(file, note.Duration < 0
                    ? $"{at}: negative duration {note.Duration} s"
                    : $"{at}: duration must be more than 0 s");
            }

            // Also catches an infinite start or duration, and keeps the conversions to int in
            // StartSample and NoteSamples small: 10 s at 96000 Hz is 960000 samples.
            if (note.Start + note.Duration > MaxSeconds)
            {
                throw new SoundException(file, $"sound is too long: {at} ends at {note.Start + note.Duration:0.###} s, the limit is {MaxSeconds} s");
            }

            if (!(note.Frequency >= 20 && note.Frequency <= highest))
            {
                throw new SoundException(file, $"{at}: frequency must be 20..{highest:0} Hz at this sample rate, got {note.Frequency}");
            }

            if (!(note.Gain >= 0 && note.Gain <= 1))
            {
                throw new SoundException(file, $"{at}: gain must be 0..1, got {note.Gain}");
            }

            waves[i] = ParseWave(note.Wave) ?? throw new SoundException(file,
                $"{at}: unknown wave \"{note.Wave}\", expected one of {string.Join(", ", WaveNames)}");
        }

        return waves;
    }

    /// <summary>
    /// Letter case is ignored. Null or an unknown name gives null, which Validate turns into an
    /// error listing the accepted names.
    /// </summary>
    private static Wave? ParseWave(string? name) => name?.ToLowerInvariant() switch
    {
        "sine" => Wave.Sine,
        "triangle" => Wave.Triangle,
        "square" => Wave.Square,
        "bell" => Wave.Bell,
        "pluck" => Wave.Pluck,
        _ => null,
    };

    private static int StartSample(ToneNote note, int rate) => (int)Math.Round(note.Start * rate);

    /// <summary>
    /// At least 3 samples, because the envelope is zero on the first and last; a shorter note would
    /// be silent.
    /// </summary>
    private static int NoteSamples(ToneNote note, int rate) => Math.Max(3, (int)Math.Round(note.Duration * rate));

    private static void AddNote(double[] mix, ToneNote note, Wave wave, int rate)
    {
        // Adds nothing, though Render has already counted the note, so a silent note can still
        // lengthen the clip.
        if (note.Gain == 0)
        {
            return;
        }

        int start = StartSample(note, rate);
        int length = NoteSamples(note, rate);
        List<Partial> partials = Partials(wave, note.Frequency, note.Duration, rate);

        // Partials are scaled to equal power, so waves of the same gain sound about equally loud.
        double power = 0;
        foreach (Partial p in partials)
        {
            power += p.Amplitude * p.Amplitude;
        }

        // For a bell with all four partials the power is 1 + 0.1764 + 0.04 + 0.0081 = 1.2245, so
        // gain 1 gives a factor of about 0.904. Partials dropped for being too high are not
        // counted, so those left make up the power.
        double norm = note.Gain / Math.Sqrt(power);

        // Each partial is a rotating phasor, decaying by a fixed factor per sample: cheap and drift-free enough for 10 s.
        int count = partials.Count;
        var re = new double[count];
        var im = new double[count];
        var stepCos = new double[count];
        var stepSin = new double[count];
        var amp = new double[count];
        for (int k = 0; k < count; k++)
        {
            Partial p = partials[k];
            double w = 2 * Math.PI * note.Frequency * p.Ratio / rate;
            double decay = double.IsPositiveInfinity(p.DecaySeconds) ? 1.0 : Math.Exp(-1.0 / (p.DecaySeconds * rate));
            // Starting at angle 0 makes the imaginary part, which is what gets heard, a sine that
            // begins at zero.
            re[k] = 1;
            im[k] = 0;
            stepCos[k] = Math.Cos(w) * decay;
            stepSin[k] = Math.Sin(w) * decay;
            amp[k] = p.Amplitude * norm;
        }

        bool decaying = wave is Wave.Bell or Wave.Pluck;
        // The quarter here and the half for the release leave room for both in a short note: one
        // of 10 ms gets a 2.5 ms attack and at most a 5 ms release.
        int attack = Math.Max(1, (int)Math.Round(Math.Min(AttackSeconds, note.Duration * 0.25) * rate));
        double releaseSeconds = decaying ? DecayingReleaseSeconds : SustainedReleaseSeconds;
        int release = Math.Max(1, (int)Math.Round(Math.Min(releaseSeconds, note.Duration * 0.5) * rate));
        int last = length - 1;

        for (int i = 0; i < length; i++)
        {
            double value = 0;
            for (int k = 0; k < count; k++)
            {
                value += amp[k] * im[k];
                // The old real part is needed for both new values, so it is saved before re[k] is
                // overwritten.
                double r = re[k];
                re[k] = r * stepCos[k] - im[k] * stepSin[k];
                im[k] = r * stepSin[k] + im[k] * stepCos[k];
            }

            // raised-cosine attack and release: the note starts and ends at exactly zero
            double env = 1;
            if (i < attack)
            {
                env = 0.5 - 0.5 * Math.Cos(Math.PI * i / attack);
            }

            if (last - i < release)
            {
                env = Math.Min(env, 0.5 - 0.5 * Math.Cos(Math.PI * (last - i) / release));
            }

            mix[start + i] += value * env;
        }
    }

    private static List<Partial> Partials(Wave wave, double frequency, double duration, int rate)
    {
        var partials = new List<Partial>();
        double highest = rate * HighestPartial;

        void Add(double ratio, double amplitude, double decaySeconds)
        {
            // Drops partials that would fold back as false tones. At 44100 Hz the limit is 19845
            // Hz, so a 4000 Hz bell keeps 4000 and 11024 Hz but loses the mode at 21616 Hz and the
            // one above.
            if (frequency * ratio < highest && amplitude != 0)
            {
                partials.Add(new Partial(ratio, amplitude, decaySeconds));
            }
        }

        switch (wave)
        {
            case Wave.Sine:
                Add(1, 1, double.PositiveInfinity);
                break;

            case Wave.Triangle:
                for (int k = 1; k <= 9; k += 2)
                {
                    // The sign alternates over the odd harmonics: 1, −1/9, 1/25, −1/49, 1/81.
                    Add(k, (((k - 1) / 2) % 2 == 0 ? 1.0 : -1.0) / (k * k), double.PositiveInfinity);
                }

                break;

            case Wave.Square:
                // odd harmonics, rolled off above ~3 kHz so it reads as a soft reed rather than a buzzer
                for (int k = 1; k <= 15; k += 2)
                {
                    double f = frequency * k / 3000.0;
                    // The roll-off halves a harmonic at 3000 Hz: for a 1000 Hz note the third gets
                    // 1/3 ÷ 2, about 0.167, while the first keeps 0.9.
                    Add(k, 1.0 / k / (1 + f * f), double.PositiveInfinity);
                }

                break;

            case Wave.Bell:
                {
                    // struck-bar modes (glockenspiel): inharmonic, the higher ones ring out faster
                    double ring = Math.Clamp(duration * 0.45, 0.05, 2.0);
                    ReadOnlySpan<double> ratios = [1.0, 2.756, 5.404, 8.933];
                    ReadOnlySpan<double> amplitudes = [1.0, 0.42, 0.2, 0.09];
                    for (int k = 0; k < ratios.Length; k++)
                    {
                        // A 1 s note has a ring of 0.45 s, so the second mode falls to 1/e in
                        // about 0.2 s and the fourth in about 0.08 s.
                        Add(ratios[k], amplitudes[k], ring / Math.Pow(ratios[k], 0.8));
                    }

                    break;
                }

            case Wave.Pluck:
                {
                    // string plucked near one end: bright at first, mellowing as upper harmonics die first
                    double ring = Math.Clamp(duration * 0.5, 0.04, 2.5);
                    for (int k = 1; k <= 10; k++)
                    {
                        // The sine weakens harmonics that barely move at the plucking point, 0.18
                        // along the string: the fifth and sixth come out faintest for their place
                        // in the series.
                        double shape = Math.Abs(Math.Sin(k * Math.PI * 0.18)) / Math.Pow(k, 1.4);
                        Add(k, shape, ring / (1 + 0.7 * (k - 1)));
                    }

                    break;
                }
        }

        return partials;
    }

    private static double ReverbDecaySeconds(double amount) => 0.3 + 1.5 * amount;

    /// <summary>
    /// The tail ends at 0.6 of the −60 dB time, with the echoes some 36 dB down, and is capped at 1
    /// s; FadeOut smooths the cut. Amount 0.5 gives 0.63 s, while amount 1 would give 1.08 s and is
    /// capped.
    /// </summary>
    private static double ReverbTailSeconds(double amount) => amount > 0 ? Math.Min(0.6 * ReverbDecaySeconds(amount), 1.0) : 0;

    /// <summary>Small Schroeder room: four damped feedback combs in parallel, then two allpasses.</summary>
    private static void AddReverb(double[] mix, int rate, double amount)
    {
        ReadOnlySpan<double> combMs = [29.7, 37.1, 41.1, 43.7];
        ReadOnlySpan<double> allpassMs = [5.0, 1.7];
        const double Damping = 0.25;
        const double AllpassGain = 0.7;
        double decaySeconds = ReverbDecaySeconds(amount);

        // The echo is built apart from the mix, so all four combs hear the dry notes and not one
        // another.
        var wet = new double[mix.Length];
        foreach (double ms in combMs)
        {
            int delay = Math.Max(1, (int)Math.Round(ms * rate / 1000));
            // One trip round the line takes delay samples, so the loss is spread over the trips.
            // At 44100 Hz and amount 0.5 the first comb has a delay of 1310 and a feedback of
            // about 0.82.
            double feedback = Math.Pow(10, -3.0 * delay / (decaySeconds * rate)); // -60 dB after decaySeconds
            var line = new double[delay];
            int pos = 0;
            double low = 0;
            for (int i = 0; i < mix.Length; i++)
            {
                double output = line[pos];
                // A low-pass inside the loop: high tones lose more on each trip, so the echo grows
                // duller as it fades.
                low = output * (1 - Damping) + low * Damping;
                line[pos] = mix[i] + low * feedback;
                wet[i] += output * 0.25;
                pos = pos + 1 == delay ? 0 : pos + 1;
            }
        }

        // These run one after the other in place on wet, the second taking the first's output, and
        // break the combs' regular echoes into denser ones.
        foreach (double ms in allpassMs)
        {
            int delay = Math.Max(1, (int)Math.Round(ms * rate / 1000));
            var line = new double[delay];
            int pos = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                double buffered = line[pos];
                double input = wet[i];
                line[pos] = input + buffered * AllpassGain;
                wet[i] = buffered - input * AllpassGain;
                pos = pos + 1 == delay ? 0 : pos + 1;
            }
        }

        // Full reverb still keeps 0.7 of the dry sound. The two gains set the balance alone, as
        // Render normalises the level afterwards.
        double dry = 1 - 0.3 * amount;
        double wetGain = 0.9 * amount;
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = mix[i] * dry + wet[i] * wetGain;
        }
    }

    /// <summary>One-pole high-pass well below hearing, so the clip settles on true zero.</summary>
    private static void RemoveDc(double[] mix, int rate)
    {
        double pole = Math.Exp(-2 * Math.PI * DcCutoffHz / rate);
        double previousIn = 0, previousOut = 0;
        for (int i = 0; i < mix.Length; i++)
        {
            double x = mix[i];
            // A constant input cancels in x − previousIn, and what remains shrinks by the pole
            // each sample, about 0.997 at 44100 Hz. The previousOut on the right is still the last
            // sample's output.
            previousOut = x - previousIn + pole * previousOut;
            previousIn = x;
            mix[i] = previousOut;
        }
    }

    private static void FadeOut(double[] mix, int rate)
    {
        // At most a quarter of the sound is faded, so a very short one keeps its body. Under 4
        // samples fade is 0 and the loop, with its division, is skipped.
        int fade = Math.Min((int)Math.Round(FinalFadeSeconds * rate), mix.Length / 4);
        int last = mix.Length - 1;
        for (int i = 0; i < fade; i++)
        {
            // Walks back from the end: i = 0 sets the last sample to zero, so the clip meets the
            // closing silence without a step.
            mix[last - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fade);
        }
    }
}
