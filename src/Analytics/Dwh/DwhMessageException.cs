namespace Zorblax.Analytics.Dwh;

/// <summary>A message that breaks a rule of its kind; the text says which.</summary>
public sealed class DwhMessageException : Exception
{
    public const string Prefix = "Vantor Log detect error : ";

    public DwhMessageException(string rule) : base(Prefix + rule)
    {
    }
}
