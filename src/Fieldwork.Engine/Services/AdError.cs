/*
 * Carries the code and message of a failed app-open ad, fixed at construction and read through
 * getters; LoadAdError passes both to its base and adds the ResponseInfo.
 */
namespace Fieldwork.Engine.Services;

/// <summary>An error of the app-open network.</summary>
public class AdError
{
    private readonly int _code;
    private readonly string _message;
    public const string Domain = "fieldwork.simulated.ads";

    public AdError(int code, string message)
    {
        _code = code;
        _message = message;
    }

    public int GetCode() => _code;
    public string GetMessage() => _message;
    public string GetDomain() => Domain;
    public override string ToString() => $"Code: {_code}, Message: {_message}, Domain: {Domain}";

    /// <summary>
    /// Plain integers matching the constructor's int parameter, which accepts any value without
    /// checking it against this list.
    /// </summary>
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AdNotReady = 4, AdAlreadyUsed = 5;
}

/// <summary>Why an app-open ad did not load.</summary>
public sealed class LoadAdError : AdError
{
    private readonly ResponseInfo _response;

    public LoadAdError(int code, string message, ResponseInfo response) : base(code, message) => _response = response;

    public ResponseInfo GetResponseInfo() => _response;
}
