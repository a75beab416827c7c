using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>Keeps an interface root on the design height of another, so both lay out alike on every screen.</summary>
public sealed class SharedDesignHeight : Behaviour
{
    public UiRoot root = null!;
    public UiRoot follow = null!;

    protected override void Start() => Sync();

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        if (root != null && follow != null) root.DesignHeight = follow.DesignHeight;
    }
}
