namespace Beatstair.Engine.Input;

/// <summary>Something a script can press by its object path (a button): the same as a player's click.</summary>
public interface IPressTarget
{
    bool CanPress { get; }
    void Press();
}
