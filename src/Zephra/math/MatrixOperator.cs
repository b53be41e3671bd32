/*
 * Does arithmetic on Matrix objects and offers three ways to an inverse. MatrixInvByCom divides
 * the adjugate by the determinant, with MatrixDet and MatrixSpa calling down through ever smaller
 * minors; Inverse eliminates on a bare array beside the identity; matrix_inv eliminates inside a
 * single copy. The first two throw when they find no inverse, while matrix_inv logs and returns
 * null, so its callers must test the result. The two public swap methods change the matrix they
 * are given.
 */
namespace ZephraEngine;

/// <summary>Dense matrix operations; every one returns a new matrix and leaves its inputs as they were.</summary>
public static class MatrixOperator
{
    /// <summary>
    /// The exception texts say, in order: array dimensions don't match, the matrix is not square,
    /// there is no inverse.
    /// </summary>
    private const string SizeMismatch = "数组维数不匹配";
    private const string NotSquare = "矩阵不是方阵";
    private const string NoInverse = "没有逆矩阵";

    // Below this the full-pivot inverse treats the matrix as singular.
    private const double PivotFloor = 1e-4;

    public static Matrix MatrixAdd(Matrix Ma, Matrix Mb) => ElementWise(Ma, Mb, 1.0);

    public static Matrix MatrixSub(Matrix Ma, Matrix Mb) => ElementWise(Ma, Mb, -1.0);

    public static Matrix MatrixMulti(Matrix Ma, Matrix Mb)
    {
        // Columns of the left must equal rows of the right: 2×3 times 3×4 gives 2×4.
        if (Ma.getN != Mb.getM)
            throw new ArgumentException(SizeMismatch);
        int rows = Ma.getM, inner = Ma.getN, cols = Mb.getN;
        var a = Ma.Detail;
        var b = Mb.Detail;
        var result = new Matrix(rows, cols);
        var c = result.Detail;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                double sum = 0;
                for (int k = 0; k < inner; k++)
                    sum += a[i, k] * b[k, j];
                c[i, j] = sum;
            }
        }
        return result;
    }

    public static Matrix MatrixSimpleMulti(double k, Matrix Ma)
    {
        var result = new Matrix(Ma.getM, Ma.getN);
        var a = Ma.Detail;
        var c = result.Detail;
        for (int i = 0; i < Ma.getM; i++)
        {
            for (int j = 0; j < Ma.getN; j++)
                c[i, j] = k * a[i, j];
        }
        return result;
    }

    public static Matrix MatrixTrans(Matrix Ma)
    {
        var result = new Matrix(Ma.getN, Ma.getM);
        var a = Ma.Detail;
        var c = result.Detail;
        for (int i = 0; i < Ma.getM; i++)
        {
            for (int j = 0; j < Ma.getN; j++)
                c[j, i] = a[i, j];
        }
        return result;
    }

    /// <summary>Expansion along the second row, recursively; a 1×1 matrix gives its element, a 0×0 one gives 0.</summary>
    public static double MatrixDet(Matrix Ma)
    {
        if (Ma.getM != Ma.getN)
            throw new ArgumentException(SizeMismatch);
        int size = Ma.getM;
        // Sizes 0 and 1 must return before the expansion, which reads row 1.
        if (size == 0)
            return 0;
        if (size == 1)
            return Ma.Detail[0, 0];

        // MatrixSpa already carries the sign, so the terms are simply added. For [[1,2],[3,4]]:
        // 3·(−2) + 4·1 = −2. The work grows with the factorial of the size.
        double det = 0;
        for (int j = 0; j < size; j++)
            det += Ma.Detail[1, j] * MatrixDet(MatrixSpa(Ma, 1, j));
        return det;
    }

    /// <summary>
    /// The minor without row <paramref name="ai"/> and column <paramref name="aj"/>, its first column negated
    /// when ai + aj is odd, so that its determinant is the cofactor of (ai, aj).
    /// </summary>
    public static Matrix MatrixSpa(Matrix Ma, int ai, int aj)
    {
        if (Ma.getM != Ma.getN)
            throw new ArgumentException(NotSquare);
        int size = Ma.getM - 1;
        var a = Ma.Detail;
        var result = new Matrix(size, size);
        var c = result.Detail;
        for (int i = 0; i < size; i++)
        {
            // Steps over the removed row: with ai = 1, i = 0, 1, 2 reads rows 0, 2, 3. Columns
            // work the same way.
            int row = i < ai ? i : i + 1;
            for (int j = 0; j < size; j++)
            {
                int col = j < aj ? j : j + 1;
                c[i, j] = a[row, col];
            }
        }
        // Negating a single column flips the determinant's sign; negating the whole minor would
        // flip it only for odd sizes.
        if ((ai + aj) % 2 != 0)
        {
            for (int i = 0; i < size; i++)
                c[i, 0] = -c[i, 0];
        }
        return result;
    }

    /// <summary>The adjugate: element (j, i) is the cofactor of (i, j).</summary>
    public static Matrix MatrixCom(Matrix Ma)
    {
        int size = Ma.getM;
        var result = new Matrix(size, Ma.getN);
        // The only cofactor of a 1×1 matrix is the empty product 1; the 0×0 determinant convention would give 0.
        if (size == 1 && Ma.getN == 1)
        {
            result.Detail[0, 0] = 1;
            return result;
        }
        // The indices are crossed on writing, which transposes the cofactors: [[1,2],[3,4]] gives
        // [[4,−2],[−3,1]]. A non-square matrix is refused by MatrixSpa.
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < Ma.getN; j++)
                result.Detail[j, i] = MatrixDet(MatrixSpa(Ma, i, j));
        }
        return result;
    }

    public static Matrix MatrixInvByCom(Matrix Ma)
    {
        double det = MatrixDet(Ma);
        // Only an exact zero is refused, which includes a 0×0 matrix because its determinant
        // counts as 0.
        if (det == 0)
            throw new ArgumentException(NoInverse);
        return MatrixSimpleMulti(1.0 / det, MatrixCom(Ma));
    }

    /// <summary>
    /// Inverse of a square array by Gauss–Jordan elimination beside the identity. Rows are swapped only when a
    /// pivot is exactly zero, so any invertible array gives its inverse.
    /// </summary>
    public static double[,] Inverse(double[,] Array)
    {
        ArgumentNullException.ThrowIfNull(Array);
        int r = Array.GetLength(0);
        int c = Array.GetLength(1);
        if (r != c)
            throw new ArgumentException(NotSquare);

        // Columns 0 to c−1 hold the copy of the input, and c to 2c−1 start as the identity and end
        // as the inverse.
        var work = new double[2 * r + 1, 2 * c + 1];
        for (int i = 0; i < r; i++)
        {
            for (int j = 0; j < c; j++)
                work[i, j] = Array[i, j];
            work[i, r + i] = 1;
        }

        // After step k, column k of the left half is the identity's column, and later steps keep
        // it so.
        for (int k = 0; k < r; k++)
        {
            if (work[k, k] == 0)
                SwapInNonZeroPivot(work, k, r, 2 * c);
            // The pivot is saved because its cell is set to 1 before the rest of the row is
            // divided. Left of k the row is already zero, so the division can start at k + 1.
            double p = work[k, k];
            if (p != 1)
            {
                work[k, k] = 1;
                for (int l = k + 1; l < 2 * c; l++)
                    work[k, l] /= p;
            }
            for (int l = 0; l < r; l++)
            {
                if (l == k)
                    continue;
                // Held in a local because the loop below overwrites work[l, k] on its way along
                // the row.
                double factor = work[l, k];
                for (int col = 0; col < 2 * c; col++)
                    work[l, col] -= factor * work[k, col];
            }
        }

        // Row swaps moved both halves together, so nothing has to be undone here.
        var inverse = new double[r, c];
        for (int i = 0; i < r; i++)
        {
            for (int j = 0; j < c; j++)
                inverse[i, j] = work[i, c + j];
        }
        return inverse;
    }

    /// <summary>Inverse by full-pivot Gauss–Jordan elimination; null (after logging) when a pivot is below 1e-4.</summary>
    public static Matrix? matrix_inv(Matrix Ma)
    {
        int size = Ma.getM;
        if (Ma.getN != size)
        {
            LogError("Inv is null");
            return null;
        }

        var result = new Matrix(size, size);
        var a = result.Detail;
        // Copies all elements in row-major order; the elimination then overwrites this copy and
        // leaves Ma alone.
        System.Array.Copy(Ma.Detail, a, Ma.Detail.Length);
        var rowOf = new int[size];
        var colOf = new int[size];

        for (int k = 0; k < size; k++)
        {
            // Searches the block from (k, k) down and right for the largest absolute value, as
            // earlier rows and columns have had their pivots. The first of equal values wins.
            double best = 0;
            for (int i = k; i < size; i++)
            {
                for (int j = k; j < size; j++)
                {
                    double v = Math.Abs(a[i, j]);
                    if (v > best)
                    {
                        best = v;
                        rowOf[k] = i;
                        colOf[k] = j;
                    }
                }
            }
            // The limit is absolute, not relative to the matrix's scale: a diagonal of 1 and
            // 0.00001 gives null here, though Inverse can invert it.
            if (best < PivotFloor)
            {
                LogError("Inv is null");
                return null;
            }
            // Whole rows and columns are swapped, finished parts included, since those already
            // hold pieces of the inverse. rowOf and colOf remember the swaps for the end.
            if (rowOf[k] != k)
                matrix_swap_row(result, k, rowOf[k]);
            if (colOf[k] != k)
                matrix_swap_col(result, k, colOf[k]);
            if (a[k, k] == 0)
                LogError("error");

            // From here on a[k, k] holds the reciprocal, which the row scaling and the column step
            // below both multiply by.
            a[k, k] = 1.0 / a[k, k];
            for (int j = 0; j < size; j++)
            {
                if (j != k)
                    a[k, j] *= a[k, k];
            }
            // Needs row k already scaled and column k still unscaled, so this must stay between
            // the two loops around it.
            for (int i = 0; i < size; i++)
            {
                if (i == k)
                    continue;
                for (int j = 0; j < size; j++)
                {
                    if (j != k)
                        a[i, j] -= a[i, k] * a[k, j];
                }
            }
            for (int i = 0; i < size; i++)
            {
                if (i != k)
                    a[i, k] = -a[i, k] * a[k, k];
            }
        }

        // Undoes the swaps last to first with the roles crossed, because a row swap in the input
        // is a column swap in its inverse. For [[0,2],[4,0]], rows 0 and 1 were swapped,
        // elimination left a diagonal of 0.25 and 0.5, and swapping columns 0 and 1 gives
        // [[0,0.25],[0.5,0]].
        for (int k = size - 1; k >= 0; k--)
        {
            if (colOf[k] != k)
                matrix_swap_row(result, k, colOf[k]);
            if (rowOf[k] != k)
                matrix_swap_col(result, k, rowOf[k]);
        }
        return result;
    }

    /// <summary>
    /// Works in place on the given matrix; both indices must be valid rows, and equal ones change
    /// nothing.
    /// </summary>
    public static void matrix_swap_row(Matrix m, int i, int j)
    {
        var a = m.Detail;
        for (int col = 0; col < m.getN; col++)
            (a[i, col], a[j, col]) = (a[j, col], a[i, col]);
    }

    public static void matrix_swap_col(Matrix m, int i, int j)
    {
        var a = m.Detail;
        for (int row = 0; row < m.getM; row++)
            (a[row, i], a[row, j]) = (a[row, j], a[row, i]);
    }

    /// <summary>
    /// Subtraction is addition with sign −1. Both sizes must match exactly; nothing is broadcast.
    /// </summary>
    private static Matrix ElementWise(Matrix Ma, Matrix Mb, double sign)
    {
        if (Ma.getM != Mb.getM || Ma.getN != Mb.getN)
            throw new ArgumentException(SizeMismatch);
        var result = new Matrix(Ma.getM, Ma.getN);
        var a = Ma.Detail;
        var b = Mb.Detail;
        var c = result.Detail;
        for (int i = 0; i < Ma.getM; i++)
        {
            for (int j = 0; j < Ma.getN; j++)
                c[i, j] = a[i, j] + sign * b[i, j];
        }
        return result;
    }

    /// <summary>
    /// Looks only below row k, so rows that have had their pivot stay put. The swap spans both
    /// halves, which keeps the identity side in step. If no row offers a non-zero value, the array
    /// is singular and this throws.
    /// </summary>
    private static void SwapInNonZeroPivot(double[,] work, int k, int rows, int cols)
    {
        for (int l = k + 1; l < rows; l++)
        {
            if (work[l, k] == 0)
                continue;
            for (int col = 0; col < cols; col++)
                (work[k, col], work[l, col]) = (work[l, col], work[k, col]);
            return;
        }
        throw new ArgumentException(NoInverse);
    }

    /// <summary>
    /// Subject to the log threshold: with ERROR filtered out, the null from matrix_inv is the only
    /// sign of failure.
    /// </summary>
    private static void LogError(string message) => LogWrapper.LogError(message);
}
