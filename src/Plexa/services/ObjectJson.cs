namespace Plexa.Services;

/// <summary>The backend's answer envelope: the payload under "data".</summary>
public sealed class ObjectJson<T>
{
    public T? data;
}
