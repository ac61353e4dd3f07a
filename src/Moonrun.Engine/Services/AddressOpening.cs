namespace Moonrun.Engine.Services;

/// <summary>An address handed to the device's opener, and what became of it.</summary>
public sealed class AddressOpening
{
    private volatile int status; // 0 pending, 1 opened, 2 failed
    private string? failure;

    public AddressOpening(string address) => Address = address;

    public string Address { get; }
    public bool IsPending => status == 0;
    public bool IsOpened => status == 1;
    public bool IsFailed => status == 2;
    /// <summary>Why the opener failed, in a few words; null unless failed.</summary>
    public string? Failure => status == 2 ? failure : null;

    /// <summary>Called once by the opener, from any thread.</summary>
    public void Complete(bool opened, string? why = null)
    {
        if (status != 0) return;
        failure = why ?? "the opener failed";
        status = opened ? 1 : 2;
    }

    public static AddressOpening Opened(string address) { var a = new AddressOpening(address); a.Complete(true); return a; }
    public static AddressOpening Failed(string address, string why) { var a = new AddressOpening(address); a.Complete(false, why); return a; }
}
