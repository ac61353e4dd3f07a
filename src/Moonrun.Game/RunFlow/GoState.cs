namespace Moonrun.Game.RunFlow;

public sealed class GoState
{
    public bool Tutorial;
    public bool IsStarting;
    /// <summary>
    /// A tutorial after the one that gave the gift lends its lesson power-ups instead; the counts
    /// before the loan are what the profile may hold at most once the tutorial is left.
    /// </summary>
    public bool TutorialLoan;
    public int LoanWolf, LoanMagnet, LoanBoost;
}
