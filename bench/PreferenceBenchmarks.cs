/*
 * Times a preference store on a temp folder of its own, where the first nine of the 17 keys hold 1
 * to 9 and the rest are never set, so reads meet both present and missing entries.
 */
using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Bench;

/// <summary>The level-select screen's 17 reads per frame, and one durable progress write (fsync included).</summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    /// <summary>
    /// Built once, so the read benchmark does not count string building.
    /// </summary>
    private static readonly string[] s_keys = [.. Enumerable.Range(1, 17).Select(n => $"Level{n}")];
    private string _folder = null!;
    private FilePreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "shadow-match-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new FilePreferenceStore(_folder);
        for (int n = 1; n <= 9; n++)
        {
            _store.SetInt(s_keys[n - 1], n);
        }
    }

    [Benchmark]
    public int SeventeenReads()
    {
        int sum = 0;
        for (int i = 0; i < s_keys.Length; i++)
        {
            sum += _store.GetInt(s_keys[i]);
        }
        return sum;
    }

    /// <summary>
    /// The value rises with each call, so no write repeats the last one, and the key lies outside
    /// the 17 read.
    /// </summary>
    [Benchmark]
    public void DurableWrite() => _store.SetInt("Level18", ++_value);

    [GlobalCleanup]
    public void CleanUp()
    {
        _store.Dispose();
        Directory.Delete(_folder, true);
    }
}
