using System.Globalization;

namespace CityDrift.Services.Ads;

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What a load asks for; the game always sends the default request.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

/// <summary>An error the service reports for a show or any other call.</summary>
public class AdError(int code, string message, string domain = "local.ads")
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public string Domain { get; } = domain;
    public override string ToString() => $"Code: {Code.ToString(CultureInfo.InvariantCulture)}, Domain: {Domain}, Message: {Message}";
}

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int NetworkError = 2, NoFill = 3;
}

/// <summary>Revenue of one impression, in millionths of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

public readonly record struct Reward(double Amount, string Type);

/// <summary>Which network served an ad and how the request went.</summary>
public sealed class ResponseInfo(string responseId, string adapterClassName)
{
    public string ResponseId { get; } = responseId;
    public string MediationAdapterClassName { get; } = adapterClassName;
    public override string ToString() => $"{{ResponseId: {ResponseId}, MediationAdapterClassName: {MediationAdapterClassName}}}";
}

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency = 0);

/// <summary>The answer to an initialisation: each mediation adapter's state, by class name, in the service's order.</summary>
public sealed class InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> adapters)
{
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap { get; } = adapters;
}
