namespace Korvalis.Engine.Rendering;

/// <summary>Everything to draw in one frame: passes in order, each over the ones before.</summary>
public sealed class DrawFrame
{
    private readonly List<DrawPass> m_Pool = [];

    public List<DrawPass> Passes { get; } = [];

    /// <summary>Starts a new frame, keeping the pass objects for reuse.</summary>
    public void Begin() => Passes.Clear();

    /// <summary>A cleared pass appended to the frame.</summary>
    public DrawPass AddPass()
    {
        DrawPass pass;
        if (Passes.Count < m_Pool.Count)
            pass = m_Pool[Passes.Count];
        else
        {
            pass = new DrawPass();
            m_Pool.Add(pass);
        }
        pass.Clear();
        Passes.Add(pass);
        return pass;
    }
}
