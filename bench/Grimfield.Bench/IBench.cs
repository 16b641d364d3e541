namespace Grimfield.Bench;

/// <summary>One measurement; prints its figures as plain lines.</summary>
public interface IBench
{
    string Name { get; }
    void Run(TextWriter output);
}
