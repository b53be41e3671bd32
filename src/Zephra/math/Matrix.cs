namespace ZephraEngine;

/// <summary>A named dense m×n matrix of doubles, row-major.</summary>
public class Matrix
{
    private double[,] A;
    private int m;
    private int n;
    private string name;

    public Matrix(int am, int an) : this(am, an, "Result")
    {
    }

    public Matrix(int am, int an, string aName)
    {
        m = am;
        n = an;
        A = new double[am, an];
        name = aName;
    }

    /// <summary>The elements; setting another array also takes its size.</summary>
    public double[,] Detail
    {
        get => A;
        set
        {
            A = value ?? throw new ArgumentNullException(nameof(value));
            m = value.GetLength(0);
            n = value.GetLength(1);
        }
    }

    public int getM => m;

    public int getN => n;

    public string Name
    {
        get => name;
        set => name = value;
    }
}
