namespace Quietbox.Platform;

/// <summary>Opens a web address in the system browser. Only absolute https addresses are opened.</summary>
public interface IBrowser
{
    /// <summary>True when the address was handed to the system; refusals and failures are logged, never thrown.</summary>
    bool Open(string? address);
}
