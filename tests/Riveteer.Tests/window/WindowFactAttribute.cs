using Riveteer.Window;

namespace Riveteer.Tests.Window;

/// <summary>A test that needs a real window; skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.TryEnsure(out string why)) Skip = why;
    }
}
