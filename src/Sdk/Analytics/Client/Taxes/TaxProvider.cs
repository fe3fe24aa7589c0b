/*
 * Turns an amount that includes tax into one without it by multiplying with a factor chosen first
 * by country, then by platform. The constructor loads the table once through Load and keeps the
 * result in a readonly field, so later calls only read it and a failed load is not retried.
 * GetValueWithoutTax relies on GetConversionMultiplier, which reads the platform afresh on each
 * call that finds the country. Load and the lookup both report through Write.
 */
using System.Globalization;
using Fenrook.Engine;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Client.Core.Logger;
using ILoggerFactory = Microsoft.Extensions.Logging.ILoggerFactory;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Client.Taxes;

/// <summary>
/// Converts a purchase amount into the amount without tax for the buyer's country and the running
/// mobile platform, from the packaged "TaxMultipliers" table read once at construction. A missing
/// or broken table only logs: every lookup then answers <see cref="DefaultMultiplier"/>.
/// </summary>
public class TaxProvider
{
    public const string ResourcePath = "TaxMultipliers";
    public const float DefaultMultiplier = 1.0f;

    private readonly EventSerializer _serializer;
    private readonly TaxContainer? _container;
    private readonly ILogger _logger;
    private readonly GameEngine? _engine;

    /// <summary>A provider for the running engine's packaged table and platform.</summary>
    public TaxProvider(ILoggerFactory loggerFactory)
        : this(loggerFactory, GameEngine.Current)
    {
    }

    internal TaxProvider(ILoggerFactory loggerFactory, GameEngine? engine)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _serializer = new EventSerializer();
        _logger = loggerFactory.CreateLogger<TaxProvider>();
        _engine = engine;
        // Must stay last: Load reads the serializer and the engine, and logs through the logger,
        // all assigned above.
        _container = Load();
    }

    public static TaxProvider Create(bool canDetailedLogs) =>
        new(new EngineLoggerFactory(canDetailedLogs ? LogLevel.Debug : LogLevel.Warning));

    public float GetConversionMultiplier(string countryCode)
    {
        ArgumentNullException.ThrowIfNull(countryCode);
        var countries = _container?.CountryDetails;
        if (countries is null)
        {
            return DefaultMultiplier;
        }

        // The key is upper-cased without regard to culture, so "us" and "US" find the same entry
        // on every device. A missing country is reported before the platform is looked at, so one
        // call logs at most one of the two problems.
        if (!countries.TryGetValue(countryCode.ToUpperInvariant(), out var tax) || tax is null)
        {
            Write(LogLevel.Warning, countryCode + " was not found");
            return DefaultMultiplier;
        }

        var platform = _engine is null ? null : PlatformInfo.For(_engine);
        if (platform?.IsAndroid == true)
        {
            return tax.AndroidMultiplier;
        }

        if (platform?.IsIPhone == true)
        {
            return tax.IosMultiplier;
        }

        Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, "Unsupported platform: {0}", platform?.Platform ?? RuntimePlatform.Unknown));
        return DefaultMultiplier;
    }

    /// <summary>
    /// With a multiplier of 0.8, an amount of 10 gives 8; with the default of 1 the amount comes
    /// back unchanged.
    /// </summary>
    public float GetValueWithoutTax(string countryCode, float value) => GetConversionMultiplier(countryCode) * value;

    private TaxContainer? Load()
    {
        TaxContainer? container = null;
        try
        {
            var engine = _engine ?? throw new InvalidOperationException("No engine is running.");
            var bytes = PackagedResources.For(engine).LoadBytes(ResourcePath);
            if (bytes is null)
            {
                Write(LogLevel.Error, "Resource " + ResourcePath + " was not loaded");
                return null;
            }

            // The same bounded formatters and decoded-size cap as the cached batches.
            container = _serializer.Deserialize<TaxContainer?>(bytes);
            // The pattern fails on a null container, a null table and an empty one alike, and all
            // three end in the error below.
            if (container?.CountryDetails is { Count: > 0 } countries)
            {
                Write(LogLevel.Debug, string.Format(CultureInfo.InvariantCulture, "{0} countries loaded", countries.Count));
                return container;
            }

            Write(LogLevel.Error, "Country data is empty");
        }
#pragma warning disable CA1031 // A broken table must never stop the host: it logs and answers the default.
        catch (Exception failure)
#pragma warning restore CA1031
        {
            Write(LogLevel.Error, "Failed to load data: " + failure.Message);
        }

        return container;
    }

    /// <summary>
    /// The finished message travels as the log state and is returned as is, not parsed as a
    /// template, so braces inside an exception's text do no harm.
    /// </summary>
    private void Write(LogLevel level, string message) =>
        _logger.Log(level, default, message, null, static (state, _) => state);
}
