namespace Skyhop.Game;

/// <summary>
/// A motion on a level piece that is a function of the run's clock: while its piece sleeps it gets no calls,
/// and when the piece wakes it takes the pose it would have had.
/// </summary>
internal interface IPieceMotion
{
    /// <summary>Puts the object where its motion has it now (its piece just woke).</summary>
    void CatchUp();
}
