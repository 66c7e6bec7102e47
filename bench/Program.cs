namespace SnackStack.Bench; class P { static void Main(){} }
