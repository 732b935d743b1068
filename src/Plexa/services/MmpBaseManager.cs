using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>Common base of the attribution wrappers; each operation does nothing here.</summary>
[ExecutionOrder(-10)]
public class MmpBaseManager : BaseManager
{
    public virtual void Init() { }

    /// <summary>Hands an event to the wrapped SDK; true when the SDK took it (it is running).</summary>
    public virtual bool SendEvent(string eventName) => false;

    public virtual void SetConsent(bool consent) { }
}
