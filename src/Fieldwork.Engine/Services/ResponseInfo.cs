namespace Fieldwork.Engine.Services;

/// <summary>Which response of the app-open network an ad (or a failure) came from.</summary>
public sealed class ResponseInfo
{
    private readonly string _id;
    private readonly string? _adapter;

    internal ResponseInfo(string id, string? adapter)
    {
        _id = id;
        _adapter = adapter;
    }

    public string GetResponseId() => _id;
    public string? GetMediationAdapterClassName() => _adapter;
    public override string ToString() => $"{{ \"Response ID\": \"{_id}\", \"Mediation Adapter Class Name\": \"{_adapter ?? ""}\" }}";
}
