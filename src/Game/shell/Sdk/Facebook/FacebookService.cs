/*
 * Brings up the social SDK and bridges its completion callback to an awaitable task. An SDK that
 * is already initialised only gets its activation reported again.
 */
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Sdk;

namespace Fenrook.Facebook;

/// <summary>Initialises the social SDK once and reports the app's activation when it is ready.</summary>
public sealed class FacebookService : IFacebookService
{
    private readonly IFenrookLogger _logger;
    private readonly SocialSdk _sdk;

    public FacebookService(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<FacebookService>();
        _sdk = SocialSdk.Current;
    }

    public string FacebookAppId => _sdk.AppId;

    public async ValueTask InitializeAsync(CancellationToken cancellationToken)
    {
        var completion = new FrameTaskCompletionSource<bool>();
        _logger.Log("Initialization started");
        if (_sdk.IsInitialized)
        {
            _logger.Log("Already initialized");
            _sdk.ActivateApp();
            return;
        }

        // TrySetResult tolerates a repeated callback, where a second SetResult would throw.
        _sdk.Init(() => completion.TrySetResult(true));
        await completion.Task.WaitAsync(cancellationToken).ConfigureAwait(true);
        // The callback carries no outcome, so success is read from the SDK itself; a failure is
        // logged and not thrown, and activation is skipped.
        if (_sdk.IsInitialized)
        {
            _logger.Log("Initialized successfully");
            _sdk.ActivateApp();
        }
        else
        {
            _logger.LogError("Initialization failed");
        }
    }
}
