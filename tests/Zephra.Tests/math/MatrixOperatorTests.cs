/*
 * Checks the matrix arithmetic of MatrixOperator against small cases worked out by hand and
 * against identities such as a matrix times its inverse giving the identity. Of builds a Matrix
 * from a literal array, AssertClose compares shape and elements within a tolerance, and
 * AssertFails compares an exception's message. Three ways to invert are covered: MatrixInvByCom
 * and Inverse throw when there is no inverse, while matrix_inv returns null and logs a line. To
 * see that line, the constructor lowers the log threshold and listens to the engine console, and
 * Dispose undoes both.
 */
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine;

namespace Zephra.Tests.math;

public sealed class MatrixOperatorTests : EngineTest
{
    private const string SizeMismatch = "数组维数不匹配";
    private const string NotSquare = "矩阵不是方阵";
    private const string NoInverse = "没有逆矩阵";

    private readonly List<string> m_lines = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the level as it was before
    /// DEBUG is set there.
    /// </summary>
    private readonly ELogLevel m_level = LogWrapper.LogLevel;

    public MatrixOperatorTests()
    {
        LogWrapper.LogLevel = ELogLevel.DEBUG;
        EngineConsole.Logged += OnLogged;
    }

    public override void Dispose()
    {
        // Event and level are static and outlive the test object, so both must be restored before
        // the base class shuts down.
        EngineConsole.Logged -= OnLogged;
        LogWrapper.LogLevel = m_level;
        base.Dispose();
    }

    private void OnLogged(ConsoleChannel channel, string line) => m_lines.Add(line);

    /// <summary>
    /// Array.Copy treats both two-dimensional arrays as one flat run of elements, which works
    /// because their shapes are equal. The Matrix gets its own elements, so shared arrays such as
    /// s_needsPivot are not changed through it.
    /// </summary>
    private static Matrix Of(double[,] values, string name = "M")
    {
        var m = new Matrix(values.GetLength(0), values.GetLength(1), name);
        Array.Copy(values, m.Detail, values.Length);
        return m;
    }

    /// <summary>
    /// Sets the diagonal only and relies on a new Matrix being filled with zeros.
    /// </summary>
    private static Matrix Identity(int size)
    {
        var m = new Matrix(size, size);
        for (int i = 0; i < size; i++)
            m.Detail[i, i] = 1;
        return m;
    }

    private static void AssertClose(double[,] expected, Matrix actual, double tolerance = 1e-9)
    {
        // The shape is compared first, so a result of the wrong size fails with a clear message
        // instead of an index error in the loops.
        Assert.Equal((expected.GetLength(0), expected.GetLength(1)), (actual.getM, actual.getN));
        for (int i = 0; i < actual.getM; i++)
        {
            for (int j = 0; j < actual.getN; j++)
                Assert.True(Math.Abs(expected[i, j] - actual.Detail[i, j]) <= tolerance, $"({i},{j}): {actual.Detail[i, j]} instead of {expected[i, j]}");
        }
    }

    /// <summary>
    /// Only the product with the inverse on the right is formed; for square matrices that implies
    /// the other side as well.
    /// </summary>
    private static void AssertIsInverse(Matrix a, Matrix inverse, double tolerance = 1e-9)
        => AssertClose(Identity(a.getM).Detail, MatrixOperator.MatrixMulti(a, inverse), tolerance);

    /// <summary>
    /// The exception type is left open: any type passes as long as the message matches exactly.
    /// </summary>
    private static void AssertFails(string message, Action action)
        => Assert.Equal(message, Assert.ThrowsAny<Exception>(action).Message);

    // Invertible and with zeros on the diagonal, so that only pivoting gets through it.
    private static readonly double[,] s_needsPivot = { { 0, 2, 1 }, { 1, 0, 3 }, { 4, 1, 0 } };

    /// <summary>
    /// The 0x0 matrix is expected to give 0, which is this code's own rule. Others follow by hand:
    /// 6·(-14 - 40) - 1·(28 - 10) + 1·(32 + 4) = -306; the triangular one is its diagonal product
    /// 1·2·3·4 = 24; two row swaps of the identity give 1; and a row that is twice another gives 0.
    /// </summary>
    public static TheoryData<double[,], double> Determinants => new()
    {
        { new double[0, 0], 0 },
        { new double[,] { { 7 } }, 7 },
        { new double[,] { { 3, 8 }, { 4, 6 } }, 3 * 6 - 8 * 4 },
        { new double[,] { { 6, 1, 1 }, { 4, -2, 5 }, { 2, 8, 7 } }, -306 },
        { s_needsPivot, 25 },
        { new double[,] { { 1, 5, 7, 9 }, { 0, 2, 4, 6 }, { 0, 0, 3, 8 }, { 0, 0, 0, 4 } }, 24 },
        { new double[,] { { 0, 1, 0, 0 }, { 1, 0, 0, 0 }, { 0, 0, 0, 1 }, { 0, 0, 1, 0 } }, 1 },
        { new double[,] { { 1, 2, 3 }, { 2, 4, 6 }, { 1, 0, 1 } }, 0 },
    };

    [Theory]
    [MemberData(nameof(Determinants))]
    public void DeterminantExpandsAlongTheSecondRow(double[,] values, double expected)
        => Assert.Equal(expected, MatrixOperator.MatrixDet(Of(values)), 9);

    /// <summary>
    /// Position (0,1) drops row 0 and column 1, leaving {4,6},{7,9}; since 0 + 1 is odd, the first
    /// column is negated to -4 and -7. Negating one column flips the sign of the determinant, so
    /// the determinant of the returned minor is already the signed cofactor: -36 + 42 = 6.
    /// </summary>
    [Fact]
    public void SignedMinorNegatesItsFirstColumnForOddPositions()
    {
        var a = Of(new double[,] { { 1, 2, 3 }, { 4, 5, 6 }, { 7, 8, 9 } });

        AssertClose(new double[,] { { 5, 6 }, { 8, 9 } }, MatrixOperator.MatrixSpa(a, 0, 0));
        AssertClose(new double[,] { { -4, 6 }, { -7, 9 } }, MatrixOperator.MatrixSpa(a, 0, 1));
        AssertClose(new double[,] { { -2, 3 }, { -8, 9 } }, MatrixOperator.MatrixSpa(a, 1, 0));
        AssertClose(new double[,] { { 1, 3 }, { 7, 9 } }, MatrixOperator.MatrixSpa(a, 1, 1));
        AssertClose(new double[,] { { 1, 2 }, { 4, 5 } }, MatrixOperator.MatrixSpa(a, 2, 2));
    }

    [Fact]
    public void FailuresCarryTheirTexts()
    {
        var twoByThree = new Matrix(2, 3);
        var threeByTwo = new Matrix(3, 2);
        var twoByTwo = new Matrix(2, 2);

        // Both operands hold six elements, so comparing element counts would not be enough; rows
        // and columns must match separately.
        AssertFails(SizeMismatch, () => MatrixOperator.MatrixAdd(twoByThree, threeByTwo));
        AssertFails(SizeMismatch, () => MatrixOperator.MatrixSub(twoByTwo, twoByThree));
        AssertFails(SizeMismatch, () => MatrixOperator.MatrixMulti(twoByThree, twoByThree));
        // A matrix that is not square gets the size message from MatrixDet but the not-square
        // message from MatrixSpa, so the two texts cannot be swapped.
        AssertFails(SizeMismatch, () => MatrixOperator.MatrixDet(twoByThree));
        AssertFails(NotSquare, () => MatrixOperator.MatrixSpa(twoByThree, 0, 0));
        AssertFails(NoInverse, () => MatrixOperator.MatrixInvByCom(Of(new double[,] { { 1, 2 }, { 2, 4 } })));
    }

    [Fact]
    public void AdjugateHoldsTheTransposedCofactors()
    {
        // The off-diagonal values -8 and -4 differ, so a result that was not transposed would fail
        // here.
        AssertClose(new double[,] { { 6, -8 }, { -4, 3 } }, MatrixOperator.MatrixCom(Of(new double[,] { { 3, 8 }, { 4, 6 } })));

        var a = Of(new double[,] { { 6, 1, 1 }, { 4, -2, 5 }, { 2, 8, 7 } });
        // A matrix times its adjugate is its determinant times the identity, and -306 is the
        // determinant found for this matrix in the table above.
        var scaledIdentity = MatrixOperator.MatrixSimpleMulti(-306, Identity(3));
        AssertClose(scaledIdentity.Detail, MatrixOperator.MatrixMulti(a, MatrixOperator.MatrixCom(a)));
    }

    [Fact]
    public void InverseByAdjugate()
    {
        var a = Of(new double[,] { { 6, 1, 1 }, { 4, -2, 5 }, { 2, 8, 7 } });

        AssertIsInverse(a, MatrixOperator.MatrixInvByCom(a));
        AssertIsInverse(Of(s_needsPivot), MatrixOperator.MatrixInvByCom(Of(s_needsPivot)));
    }

    /// <summary>
    /// The only minor of a 1x1 matrix is empty, and the determinant of an empty matrix is 0 here,
    /// so cofactors alone cannot yield 1/5 = 0.2; this size needs its own treatment.
    /// </summary>
    [Fact]
    public void InverseByAdjugateOfAOneByOneMatrixIsTheReciprocal()
        => AssertClose(new double[,] { { 0.2 } }, MatrixOperator.MatrixInvByCom(Of(new double[,] { { 5 } })));

    [Fact]
    public void PlainInverseEliminatesBesideTheIdentity()
    {
        var values = new double[,] { { 6, 1, 1 }, { 4, -2, 5 }, { 2, 8, 7 } };

        var inverse = MatrixOperator.Inverse(values);

        AssertIsInverse(Of(values), Of(inverse));
        // Elimination overwrites its working rows, so the first element would no longer be 6 if
        // the caller's array were used directly.
        Assert.Equal(6, values[0, 0]);
    }

    [Fact]
    public void PlainInverseSwapsRowsPastAZeroPivot()
    {
        AssertClose(new double[,] { { 0, 1 }, { 1, 0 } }, Of(MatrixOperator.Inverse(new double[,] { { 0, 1 }, { 1, 0 } })));
        // The shared static array is passed without a copy, so other tests depend on Inverse
        // leaving it unchanged.
        AssertIsInverse(Of(s_needsPivot), Of(MatrixOperator.Inverse(s_needsPivot)));
    }

    [Fact]
    public void PlainInverseRefusesSingularAndNonSquareArrays()
    {
        AssertFails(NoInverse, () => MatrixOperator.Inverse(new double[,] { { 1, 2 }, { 2, 4 } }));
        // One array has too many rows and the other too many columns, so a check in one direction
        // only would miss a case.
        AssertFails(NotSquare, () => MatrixOperator.Inverse(new double[3, 1]));
        AssertFails(NotSquare, () => MatrixOperator.Inverse(new double[1, 2]));
    }

    [Fact]
    public void FullPivotInverse()
    {
        AssertClose(Identity(4).Detail, MatrixOperator.matrix_inv(Identity(4))!);
        AssertClose(new double[,] { { 0, 1 }, { 1, 0 } }, MatrixOperator.matrix_inv(Of(new double[,] { { 0, 1 }, { 1, 0 } }))!);
        AssertIsInverse(Of(s_needsPivot), MatrixOperator.matrix_inv(Of(s_needsPivot))!);

        // The eight equations of a perspective warp are this size.
        var a = new Matrix(8, 8);
        // The diagonal runs from 10 to 17 and the other entries stay within -3 and 3. The sine
        // gives uneven values that are the same in each run.
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
                a.Detail[i, j] = i == j ? 10 + i : Math.Sin(i * 8 + j) * 3;
        }
        var inverse = MatrixOperator.matrix_inv(a)!;
        AssertIsInverse(a, inverse);
        Assert.Equal("Result", inverse.Name);
        // A successful inversion logs nothing, and the DEBUG threshold set in the constructor
        // keeps this from passing merely because lines were filtered.
        Assert.Empty(m_lines);
    }

    [Fact]
    public void FullPivotInverseOfANearlySingularMatrixIsNoneAndLogged()
    {
        // Unlike the other two inversions, this one reports a singular matrix by returning null,
        // so callers must test the result.
        Assert.Null(MatrixOperator.matrix_inv(Of(new double[,] { { 1, 2 }, { 2, 4 } })));
        Assert.Contains(m_lines, l => l.EndsWith("Inv is null", StringComparison.Ordinal));

        m_lines.Clear();
        // This matrix has an exact inverse with about 11111 on its diagonal, yet the answer is
        // null: values as small as 0.00009 are treated as zero.
        Assert.Null(MatrixOperator.matrix_inv(Of(new double[,] { { 0.00009, 0 }, { 0, 0.00009 } })));
        Assert.Contains(m_lines, l => l.EndsWith("Inv is null", StringComparison.Ordinal));

        m_lines.Clear();
        // A matrix that is not square also ends in null and the same log line, not in an
        // exception.
        Assert.Null(MatrixOperator.matrix_inv(new Matrix(2, 3)));
        Assert.Contains(m_lines, l => l.EndsWith("Inv is null", StringComparison.Ordinal));
    }

    [Fact]
    public void ProductsSumsAndTransposesKeepTheirIdentities()
    {
        var a = Of(new double[,] { { 1, 2, 3 }, { 4, 5, 6 } });
        var b = Of(new double[,] { { 7, 8 }, { 9, 10 }, { 11, 12 } });
        var c = Of(new double[,] { { 1, -1 }, { 2, 0.5 } });

        // The first element is 1·7 + 2·9 + 3·11 = 58; a 2x3 times a 3x2 matrix gives a 2x2 one.
        AssertClose(new double[,] { { 58, 64 }, { 139, 154 } }, MatrixOperator.MatrixMulti(a, b));
        AssertClose(a.Detail, MatrixOperator.MatrixMulti(a, Identity(3)));
        // Transposing a product reverses its factors, so b comes first on the expected side.
        AssertClose(MatrixOperator.MatrixMulti(MatrixOperator.MatrixTrans(b), MatrixOperator.MatrixTrans(a)).Detail,
            MatrixOperator.MatrixTrans(MatrixOperator.MatrixMulti(a, b)));
        AssertClose(MatrixOperator.MatrixMulti(MatrixOperator.MatrixMulti(a, b), c).Detail,
            MatrixOperator.MatrixMulti(a, MatrixOperator.MatrixMulti(b, c)));
        AssertClose(a.Detail, MatrixOperator.MatrixTrans(MatrixOperator.MatrixTrans(a)));
        AssertClose(new double[,] { { 2, 4, 6 }, { 8, 10, 12 } }, MatrixOperator.MatrixAdd(a, a));
        AssertClose(new double[2, 3], MatrixOperator.MatrixSub(a, a));
        AssertClose(MatrixOperator.MatrixAdd(a, a).Detail, MatrixOperator.MatrixSimpleMulti(2, a));
    }

    [Fact]
    public void OperationsLeaveTheirInputsAndNameTheirResults()
    {
        // This matrix is square with determinant -1, so every operation below, the inversions
        // included, has a result. Its name differs from "Result", so a result that kept its
        // operand's name would be noticed.
        var a = Of(new double[,] { { 0, 1 }, { 1, 0 } }, "a");
        // A clone is needed: a plain reference would be compared with itself and hide any change.
        var before = (double[,])a.Detail.Clone();

        var results = new[]
        {
            MatrixOperator.MatrixAdd(a, a), MatrixOperator.MatrixSub(a, a), MatrixOperator.MatrixMulti(a, a),
            MatrixOperator.MatrixSimpleMulti(3, a), MatrixOperator.MatrixTrans(a), MatrixOperator.MatrixSpa(a, 0, 1),
            MatrixOperator.MatrixCom(a), MatrixOperator.MatrixInvByCom(a), MatrixOperator.matrix_inv(a)!,
        };
        MatrixOperator.MatrixDet(a);

        Assert.Equal(before, a.Detail);
        Assert.Equal("a", a.Name);
        Assert.All(results, r => Assert.Equal("Result", r.Name));
        Assert.Equal("Result", new Matrix(1, 1).Name);
    }

    [Fact]
    public void SwapsExchangeRowsOrColumnsInPlace()
    {
        var m = Of(new double[,] { { 1, 2, 3 }, { 4, 5, 6 } });

        MatrixOperator.matrix_swap_row(m, 0, 1);
        AssertClose(new double[,] { { 4, 5, 6 }, { 1, 2, 3 } }, m);
        // Works on the matrix as the row swap left it, so {4,5,6} becomes {6,5,4}.
        MatrixOperator.matrix_swap_col(m, 0, 2);
        AssertClose(new double[,] { { 6, 5, 4 }, { 3, 2, 1 } }, m);
    }

    [Fact]
    public void SettingTheElementsTakesTheirSize()
    {
        // The initializer assigns Detail after the constructor has made a 2x2 matrix, so the
        // reported size must follow the new array.
        var m = new Matrix(2, 2) { Detail = new double[3, 4] };

        Assert.Equal((3, 4), (m.getM, m.getN));
    }
}
