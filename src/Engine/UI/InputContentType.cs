namespace Engine.UI;

/// <summary>What an <see cref="InputField"/> accepts: any text, decimal digits (with one leading minus for integers), a
/// decimal number, or ASCII letters and digits.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}
