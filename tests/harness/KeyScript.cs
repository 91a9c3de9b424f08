using ShadowMatch.Platform.Backends.Headless;
using ShadowMatch.Platform.Input;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// Queues key strokes written as words: <c>Tab Enter Right*5 S-Tab R-Right Enter~60</c>. A word is one press and,
/// a frame later, the key's release; <c>S-</c> holds Shift, <c>R-</c> is a key-repeat of the held key instead of a
/// press, <c>*n</c> does it n times, <c>~n</c> holds the key down for n frames before letting go.
/// </summary>
public static class KeyScript
{
    public static void Queue(HeadlessBackend backend, string script)
    {
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var w = word;
            bool shift = Take(ref w, "S-");
            bool repeat = Take(ref w, "R-");
            int times = 1;
            int hold = 0;
            if (w.IndexOf('*') is int star and >= 0)
            {
                times = int.Parse(w[(star + 1)..]);
                w = w[..star];
            }
            if (w.IndexOf('~') is int tilde and >= 0)
            {
                hold = int.Parse(w[(tilde + 1)..]);
                w = w[..tilde];
            }
            var key = Enum.Parse<Key>(w);
            for (int n = 0; n < times; n++)
            {
                if (repeat)
                {
                    backend.KeyRepeat(key, shift);
                    continue;
                }
                backend.Key(key, shift);
                backend.Idle(hold);
                backend.KeyUp(key);
            }
        }
    }

    private static bool Take(ref string word, string prefix)
    {
        if (!word.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }
        word = word[prefix.Length..];
        return true;
    }
}
