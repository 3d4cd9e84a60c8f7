namespace PedalBridge.Engine.Core;

/// <summary>The three analytics calls; none carries data. Callers swallow any failure.</summary>
public interface IAnalytics
{
    void Initialize();

    void StartSession();

    void EndSession();
}

/// <summary>Analytics that records nothing.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void Initialize()
    {
    }

    public void StartSession()
    {
    }

    public void EndSession()
    {
    }
}
