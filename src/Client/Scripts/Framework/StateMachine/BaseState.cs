namespace Client.Framework;

/// <summary>A state that does nothing on its hooks and is named after its own class.</summary>
public abstract class BaseState : IState
{
    public virtual string name => GetType().Name;

    public virtual bool IsDeprecated() => false;

    public virtual void OnStateEnter()
    {
    }

    public virtual void OnStateLeave()
    {
    }

    public virtual void OnStateOverride()
    {
    }

    public virtual void OnStateResume()
    {
    }
}
