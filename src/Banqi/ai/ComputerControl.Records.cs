namespace Banqi.Ai;

public sealed partial class ComputerControl
{
    /// <summary>A board cell.</summary>
    public sealed class Location
    {
        public int x;
        public int z;

        public Location() { }

        public Location(int x, int z)
        {
            this.x = x;
            this.z = z;
        }

        public override string ToString() => $"({x},{z})";
    }

    /// <summary>What putting a piece on one target cell would mean.</summary>
    public sealed class NextDirection
    {
        public int x;
        public int z;
        /// <summary>The cell is empty or holds a piece the mover may take.</summary>
        public bool available;
        /// <summary>Once there, the mover could be taken in the reply, protection counted.</summary>
        public bool willDead;
        /// <summary>From there the mover could take a neighbour next turn.</summary>
        public bool canKillMore;
    }

    /// <summary>A Cannon's first jump target in one direction.</summary>
    public sealed class FireDirection
    {
        public int x;
        public int z;
        public int KillChessIndex;
        /// <summary>Landing on the target; its x and z are not used.</summary>
        public NextDirection detail = new();
    }
}
