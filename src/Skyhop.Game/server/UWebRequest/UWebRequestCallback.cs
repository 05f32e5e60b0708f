namespace Skyhop.Game.UWebRequest;

/// <summary>Takes the response of one finished request; every server request calls its callback exactly once.</summary>
public delegate void UWebRequestCallback<T>(UWebResponse<T> response);
