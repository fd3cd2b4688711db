namespace Corvane;

/// <summary>Six 8-byte values in a row.</summary>
public struct SimpleTypeUnionPacker
{
    public SimpleTypeUnion u0;
    public SimpleTypeUnion u1;
    public SimpleTypeUnion u2;
    public SimpleTypeUnion u3;
    public SimpleTypeUnion u4;
    public SimpleTypeUnion u5;
}
