namespace Skyhop.Game.UWebRequest;

/// <summary>The one record every finished web request hands to its caller; filled once, never changed.</summary>
public sealed class UWebResponse<T>
{
    readonly string url;
    readonly T responseData;
    readonly long responseCode;
    readonly string? errorMsg;

    public UWebResponse(string url, long responseCode, string? errorMsg, T responseData)
    {
        this.url = url;
        this.responseCode = responseCode;
        this.errorMsg = errorMsg;
        this.responseData = responseData;
    }

    public string RequestURL => url;
    /// <summary>The HTTP status; 0 when no response arrived; 521 when the caller made the failure up.</summary>
    public long ResponseCode => responseCode;
    public string? ErrorMsg => errorMsg;
    /// <summary>True exactly when the transfer itself failed (an error text is set); a status is not an error here.</summary>
    public bool isError => !string.IsNullOrEmpty(errorMsg);
    public T GetResponseData() => responseData;
}
