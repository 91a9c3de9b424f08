/*
 * Turns the motion table's JSON into a checked MotionTable, or throws a SceneDataException at the
 * first mistake it meets. Load reads the file and hands the result to a Checker, which keeps the
 * path and the asset locator for its messages and look-ups. The checker builds the animations
 * first, because particles are compared with their names and celebrations and the hint look them
 * up. Small helpers check single values: they take the entry's path for the message, let a missing
 * value through as a fallback or null, and throw for one out of range.
 */
using System.Text.Json;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// Reads and checks the motion table (<c>motion.json</c> beside the scene list). A mistake stops the game with a
/// message naming the file and the entry, as a scene file's would.
/// </summary>
public static class MotionTableFile
{
    /// <summary>
    /// Load opens the path it is given and does not add this name itself.
    /// </summary>
    public const string FileName = "motion.json";

    public static MotionTable Load(string path, AssetLocator assets)
    {
        MotionTableData? data;
        try
        {
            using var stream = File.OpenRead(path);
            // The generated context carries the reading options, so an unknown entry name throws a
            // JsonException here, just as broken syntax or a value of the wrong type does.
            data = JsonSerializer.Deserialize(stream, MotionJsonContext.Default.MotionTableData);
        }
        catch (JsonException e)
        {
            throw new SceneDataException($"{path}: not a valid motion table: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder ends up here too, since those exceptions derive from
            // IOException. Other kinds of exception pass through unchanged.
            throw new SceneDataException($"{path}: cannot be read: {e.Message}", e);
        }
        // A file holding just the JSON word null deserializes to null without an exception; a file
        // of no bytes has already failed as invalid JSON above.
        if (data is null)
        {
            throw new SceneDataException($"{path}: the file is empty (null)");
        }
        return new Checker(path, assets).Table(data);
    }

    private sealed class Checker(string file, AssetLocator assets)
    {
        /// <summary>
        /// The order of the steps matters: animations must be complete before the particles,
        /// celebrations and hint that consult them, and the rest must be known before the
        /// celebration kinds are measured. A section left out counts as empty.
        /// </summary>
        public MotionTable Table(MotionTableData d)
        {
            var animations = new Dictionary<string, MotionAnimation>(StringComparer.Ordinal);
            foreach (var (name, a) in d.Animations ?? [])
            {
                animations[name] = Animation($"animations.{name}", name, a);
            }
            var particles = new Dictionary<string, ParticleEffect>(StringComparer.Ordinal);
            foreach (var (name, p) in d.Particles ?? [])
            {
                if (animations.ContainsKey(name))
                {
                    throw Fault($"particles.{name}", "an animation has the same name; every name is used once");
                }
                particles[name] = Particles($"particles.{name}", name, p);
            }

            // Read ahead of the kinds because it shortens what they may last: a rest of 0.5 leaves
            // them the longest hold less 0.5 seconds, the same sum as
            // MotionTable.LongestCelebration.
            float rest = Seconds("celebrate.rest", d.Celebrate?.Rest, 1);
            var celebrations = new Dictionary<string, CelebrationKind>(StringComparer.Ordinal);
            foreach (var (name, k) in d.Celebrate?.Kinds ?? [])
            {
                celebrations[name] = Kind($"celebrate.kinds.{name}", name, k, animations, SceneTransition.LongestHoldSeconds - rest);
            }

            var lift = d.Lift;
            var shadow = lift?.Shadow;
            var offset = Numbers("lift.shadow.offset", shadow?.Offset, 2, -200, 200) ?? [0f, 0f];
            var settle = d.Settle;
            ParticleEffect? sparkles = null;
            // The look-up runs only when a name is written. Without one, sparkles stays null and a
            // settle has no particles; a name that is not found is a mistake, not a silent null.
            if (settle?.Particles is { } named && !particles.TryGetValue(named, out sparkles))
            {
                throw Fault("settle.particles", $"there are no particles \"{named}\"");
            }

            var hint = d.IdleHint;
            MotionAnimation? hintAnimation = null;
            // Left out, the hint has no wiggle, though the hand can still show if it has a picture
            // and a duration.
            if (hint?.Animation is { } hinted && !animations.TryGetValue(hinted, out hintAnimation))
            {
                throw Fault("idleHint.animation", $"there is no animation \"{hinted}\"");
            }
            var hand = hint?.Hand;
            string? handPath = null;
            if (hand?.Picture is { } picture)
            {
                // The resolved path, not the written one, goes into the table. Checking that the
                // file exists here makes a misspelt picture fail at loading instead of when the
                // first hint starts.
                handPath = assets.Resolve(picture);
                if (handPath is null || !File.Exists(handPath))
                {
                    throw Fault("idleHint.hand.picture", $"\"{picture}\" is not a file in {assets.Root}");
                }
            }
            var handSize = Numbers("idleHint.hand.size", hand?.Size, 2, 1, 1000) ?? [0f, 0f];

            // Most fallbacks mean "no effect": scale and pop 1, durations 0, a transparent shadow.
            // An empty JSON object is therefore a valid table without motion, and a designer can
            // add one section at a time.
            return new MotionTable
            {
                LiftScale = Number("lift.scale", lift?.Scale, 1f, 0.5f, 2f),
                LiftSeconds = Seconds("lift.seconds", lift?.Seconds),
                LiftEase = EaseOf("lift.ease", lift?.Ease, Ease.Out),
                ShadowX = offset[0],
                ShadowY = offset[1],
                ShadowBlur = Number("lift.shadow.blur", shadow?.Blur, 0f, 0f, 100f),
                ShadowColour = Colour("lift.shadow.colour", shadow?.Colour) ?? new Rgba(0, 0, 0, 0),
                GlideSeconds = Seconds("glide.seconds", d.Glide?.Seconds),
                GlideEase = EaseOf("glide.ease", d.Glide?.Ease, Ease.Out),
                SettleSeconds = Seconds("settle.seconds", settle?.Seconds),
                SettleEase = EaseOf("settle.ease", settle?.Ease, Ease.Out),
                SettlePop = Number("settle.pop", settle?.Pop, 1f, 0.5f, 2f),
                SettleParticles = sparkles,
                FadeSeconds = Seconds("fade.seconds", d.Fade?.Seconds),
                HoldAfterSettleSeconds = Seconds("holdAfterSettle.seconds", d.HoldAfterSettle?.Seconds),
                HintAfter = Seconds("idleHint.after", hint?.After, 600),
                HintEvery = Seconds("idleHint.every", hint?.Every, 600),
                HintAnimation = hintAnimation,
                HandPicturePath = handPath,
                HandWidth = handSize[0],
                HandHeight = handSize[1],
                HandSeconds = Seconds("idleHint.hand.seconds", hand?.Seconds),
                HandOpacity = Number("idleHint.hand.opacity", hand?.Opacity, 1f, 0f, 1f),
                BeckonEvery = Seconds("beckon.every", d.Beckon?.Every, 600),
                DecorativeFps = Number("decorativeFps", d.DecorativeFps, 0f, 0f, 240f),
                Celebrations = celebrations,
                CelebrationRest = rest,
                Animations = animations,
                Particles = particles,
            };
        }

        /// <summary>
        /// The length of one play is the latest last key among the channels. With x ending at 0.4
        /// and alpha at 0.6, a play lasts 0.6 seconds and x keeps its last value from 0.4 on.
        /// </summary>
        private MotionAnimation Animation(string where, string name, AnimationData a)
        {
            if (a.Keys is not { Count: > 0 } keys)
            {
                throw Fault($"{where}.keys", "an animation needs keys for at least one of x, y, scale, angle, alpha");
            }
            var ease = EaseOf($"{where}.ease", a.Ease, Ease.InOut);
            Keyframes? x = null, y = null, scale = null, angle = null, alpha = null;
            float end = 0;
            foreach (var (channel, pairs) in keys)
            {
                // The keys are checked before the channel's name, so a misnamed channel with bad
                // keys is reported for its keys first.
                var track = Track($"{where}.keys.{channel}", pairs, ease);
                end = MathF.Max(end, track.End);
                switch (channel)
                {
                    case "x": x = track; break;
                    case "y": y = track; break;
                    case "scale": scale = track; break;
                    case "angle": angle = track; break;
                    case "alpha": alpha = track; break;
                    default: throw Fault($"{where}.keys.{channel}", "the channels are x, y, scale, angle and alpha");
                }
            }
            // MotionAnimation divides by this length and takes remainders with it, so it must be
            // above 0. A lone key at 0 seconds, such as [[0, 1]], is refused for that reason.
            if (end <= 0)
            {
                throw Fault($"{where}.keys", "the last key must come after 0 seconds");
            }
            int loops = a.Loops ?? 1;
            if (loops is < 1 or > 100)
            {
                throw Fault($"{where}.loops", "must be a whole number from 1 to 100 (an animation always ends)");
            }
            return new MotionAnimation(name, end, loops, x, y, scale, angle, alpha);
        }

        private CelebrationKind Kind(string where, string name, CelebrationKindData k, Dictionary<string, MotionAnimation> animations, float longest)
        {
            if (k.Animation is not { } named || !animations.TryGetValue(named, out var animation))
            {
                throw Fault($"{where}.animation", k.Animation is null ? "needs the name of an animation" : $"there is no animation \"{k.Animation}\"");
            }
            // Compares all loops together: 3 loops of 0.8 seconds count as 2.4. The stagger is not
            // part of this sum, because it depends on the number of figures, which
            // CelebrationKind.SecondsWith receives later.
            if (animation.TotalSeconds > longest)
            {
                throw Fault($"{where}.animation", FormattableString.Invariant($"\"{named}\" lasts {animation.TotalSeconds:0.##} s; a celebration lasts at most {longest:0.##} s (the solved scene is held at most {SceneTransition.LongestHoldSeconds:0.##} s, its rest included)"));
            }
            return new CelebrationKind(name, animation, Number($"{where}.stagger", k.Stagger, 0f, 0f, 0.5f), k.Mirror ?? false);
        }

        private Keyframes Track(string where, float[][]? pairs, Ease ease)
        {
            // Keyframes reads its first and last key without looking at the length, so an empty
            // track must not get through.
            if (pairs is not { Length: > 0 })
            {
                throw Fault(where, "needs at least one [seconds, value] key");
            }
            var times = new float[pairs.Length];
            var values = new float[pairs.Length];
            for (int i = 0; i < pairs.Length; i++)
            {
                // The pattern matches a pair of exactly two numbers, so a null or longer entry
                // fails as well. Two keys may share a time, which makes a jump: with [0.5, 0]
                // followed by [0.5, 1], the value is 1 from 0.5 seconds on. The number in the
                // message counts from 0.
                if (pairs[i] is not [var t, var v] || !float.IsFinite(t) || !float.IsFinite(v) || t < 0 || t > 60 || (i > 0 && t < times[i - 1]))
                {
                    throw Fault(where, $"key #{i} must be [seconds, value], seconds from 0 to 60 and in order");
                }
                times[i] = t;
                values[i] = v;
            }
            return new Keyframes(times, values, ease);
        }

        /// <summary>
        /// Spread, shape, count, speed, size, colours and life must be written; emit, gravity,
        /// drag, spin and sway fall back to 0.
        /// </summary>
        private ParticleEffect Particles(string where, string name, ParticleData p)
        {
            var spread = p.Spread switch
            {
                "burst" => ParticleSpread.Burst,
                "fall" => ParticleSpread.Fall,
                _ => throw Fault($"{where}.spread", "must be \"burst\" or \"fall\""),
            };
            var shape = p.Shape switch
            {
                "star" => ParticleShape.Star,
                "strip" => ParticleShape.Strip,
                _ => throw Fault($"{where}.shape", "must be \"star\" or \"strip\""),
            };
            // A missing count becomes 0, which the range check then refuses, so one message covers
            // both cases.
            int count = p.Count ?? 0;
            if (count is < 1 or > 200)
            {
                throw Fault($"{where}.count", "must be a whole number from 1 to 200");
            }
            // Numbers returns null only for a missing entry and throws for a bad one itself, so
            // the throw here is about absence alone.
            var speed = Numbers($"{where}.speed", p.Speed, 2, 0, 5000) ?? throw Fault($"{where}.speed", "needs [least, most]");
            var size = Numbers($"{where}.size", p.Size, 2, 1, 500) ?? throw Fault($"{where}.size", "needs [least, most]");
            if (p.Colours is not { Count: > 0 } colours)
            {
                throw Fault($"{where}.colours", "needs at least one colour");
            }
            // Seconds allows 0 and gives 0 for a missing entry; a particle's life needs more,
            // hence the extra check.
            float life = Seconds($"{where}.life", p.Life);
            if (life <= 0)
            {
                throw Fault($"{where}.life", "must be more than 0 seconds");
            }
            // Speed and size are sorted here, so [300, 120] gives a least of 120 and a most of
            // 300.
            return new ParticleEffect
            {
                Name = name,
                Spread = spread,
                Shape = shape,
                Count = count,
                Emit = Seconds($"{where}.emit", p.Emit),
                Life = life,
                SpeedMin = MathF.Min(speed[0], speed[1]),
                SpeedMax = MathF.Max(speed[0], speed[1]),
                SizeMin = MathF.Min(size[0], size[1]),
                SizeMax = MathF.Max(size[0], size[1]),
                Gravity = Number($"{where}.gravity", p.Gravity, 0, -5000, 5000),
                Drag = Number($"{where}.drag", p.Drag, 0, 0, 50),
                Spin = Number($"{where}.spin", p.Spin, 0, 0, 3600),
                Sway = Number($"{where}.sway", p.Sway, 0, 0, 500),
                Colours = [.. colours.Select((c, i) => Colour($"{where}.colours[{i}]", c) ?? default)],
            };
        }

        /// <summary>
        /// A missing duration is 0, and the limit is 10 seconds unless the caller passes another,
        /// as the idle waits do with 600.
        /// </summary>
        private float Seconds(string where, float? value, float most = 10) => Number(where, value, 0, 0, most);

        /// <summary>
        /// Both limits are allowed values: with 0 to 0.5, 0.5 passes and 0.6 is refused. The
        /// fallback is returned without being checked against them.
        /// </summary>
        private float Number(string where, float? value, float fallback, float least, float most)
        {
            if (value is not { } v)
            {
                return fallback;
            }
            // NaN compares false with both limits, so it would slip through without the test for a
            // finite number.
            if (!float.IsFinite(v) || v < least || v > most)
            {
                throw Fault(where, $"must be a number from {least} to {most}");
            }
            return v;
        }

        /// <summary>
        /// Returns null for a missing entry so that the caller decides between a default and a
        /// fault. A written array needs exactly the given count, so an empty one is refused, not
        /// treated as missing.
        /// </summary>
        private float[]? Numbers(string where, float[]? values, int count, float least, float most)
        {
            if (values is null)
            {
                return null;
            }
            if (values.Length != count || values.Any(v => !float.IsFinite(v) || v < least || v > most))
            {
                throw Fault(where, $"must be {count} numbers from {least} to {most}");
            }
            return values;
        }

        /// <summary>
        /// The names are compared exactly, capitals included: "out" is found, "Out" is refused with
        /// the list of names that work.
        /// </summary>
        private Ease EaseOf(string where, string? name, Ease fallback)
        {
            if (name is null)
            {
                return fallback;
            }
            return Easing.Names.TryGetValue(name, out var ease) ? ease
                : throw Fault(where, $"\"{name}\" is not an easing; use one of {string.Join(", ", Easing.Names.Keys)}");
        }

        /// <summary>
        /// Null means the entry was left out, and the caller chooses what stands in for it; a
        /// written text that fails either test throws.
        /// </summary>
        private Rgba? Colour(string where, string? text)
        {
            if (text is null)
            {
                return null;
            }
            return ColourText.IsValid(text) && Rgba.TryParse(text, out var c) ? c
                : throw Fault(where, $"must be a colour like \"#2b2d42\" or \"#2b2d4280\", not \"{text}\"");
        }

        /// <summary>
        /// Builds the exception without throwing it, so callers write "throw Fault(...)", which
        /// also works inside a switch arm or after "??" and shows the compiler that the path ends
        /// there.
        /// </summary>
        private SceneDataException Fault(string entry, string what) => new($"{file}: \"{entry}\": {what}");
    }
}
