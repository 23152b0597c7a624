using Storyloom.Engine;

namespace GameLogic;

/// <summary>The hidden-pearl roll after each advance, in its first form: the roll is counted, no pearl shows.</summary>
public sealed class HiddenGemManager : Behaviour
{
    public int rolls;
    public int lastLine = -1;

    public void Roll(int scriptPieces, int line)
    {
        rolls++;
        lastLine = line;
    }
}
