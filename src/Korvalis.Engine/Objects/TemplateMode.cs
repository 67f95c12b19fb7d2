namespace Korvalis.Engine.Objects;

/// <summary>While a template factory runs, new objects are templates rather than scene objects.</summary>
internal sealed class TemplateMode
{
    private int m_Depth;

    public bool Building => m_Depth > 0;

    public IDisposable Begin()
    {
        m_Depth++;
        return new Scope(this);
    }

    private sealed class Scope(TemplateMode owner) : IDisposable
    {
        private bool m_Done;

        public void Dispose()
        {
            if (m_Done)
                return;
            m_Done = true;
            owner.m_Depth--;
        }
    }
}
