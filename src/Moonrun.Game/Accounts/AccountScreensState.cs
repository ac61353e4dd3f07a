namespace Moonrun.Game.Accounts;

/// <summary>Which form the "LogIn" scene opens on (the guest panel's CREATE ACCOUNT asks for that form).</summary>
public sealed class AccountScreensState
{
    public AccountForm OpenAt = AccountForm.LogIn;
}

public enum AccountForm { LogIn, CreateAccount, ForgotPassword }
