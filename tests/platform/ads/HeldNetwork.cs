using ShadowMatch.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>An ad network that answers only when the test says so, and remembers the thread each request ran on.</summary>
public sealed class HeldNetwork : IAdNetwork
{
    private readonly TaskCompletionSource<AdAnswer> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _asked = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int RequestThread { get; private set; }
    public AdRequest? Request { get; private set; }

    public async Task<AdAnswer> RequestAsync(AdRequest request, CancellationToken cancel)
    {
        RequestThread = Environment.CurrentManagedThreadId;
        Request = request;
        _asked.TrySetResult();
        return await _answer.Task.WaitAsync(cancel);
    }

    /// <summary>Waits (bounded) until the package has asked.</summary>
    public void WaitAsked() => Assert.True(_asked.Task.Wait(TimeSpan.FromSeconds(30)), "the ad package never asked the network");

    public void Answer(AdAnswer answer) => _answer.TrySetResult(answer);
}
