/*
 * Pairs a failure code from a fixed set of numbers with a message, both read-only once
 * constructed.
 */
namespace Fieldwork.Engine.Services;

public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NoNetwork = -1009,
    AdLoadFailed = -5001,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    DisplayFailed = -4205,
    NotInitialized = -5601,
}

/// <summary>Why a load or a display of the mediation SDK failed.</summary>
public sealed class AdErrorInfo
{
    public AdErrorCode Code { get; }
    public string Message { get; }

    public AdErrorInfo(AdErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    /// <summary>
    /// Prints number and name, as in "204 (NoFill)"; a value with no named member shows its number
    /// twice.
    /// </summary>
    public override string ToString() => $"[ErrorInfo code: {(int)Code} ({Code}), message: {Message}]";
}
