namespace Velkin.Script;

/// <summary>
/// Instructions (0..100) and syntax-tree node kinds (101..108). Typed families follow the order of
/// <see cref="ValueType"/> from Bool to Var. Operand layouts and effects live in <see cref="OpTable"/>.
/// </summary>
public enum Op : byte
{
    NOP, B_NOT, B_AND, B_OR, B_XOR, I_MUL, I_DIV, I_ADD, I_SUB, I_NEG, F_MUL, F_DIV, F_ADD, F_SUB, F_NEG, S_ADD,
    B_EQ, I_EQ, I_LT, I_GT, F_EQ, F_LT, F_GT, S_EQ, S_LEN, S_SUB, S_TOLOWER, S_TOUPPER, S_STARTSWITH, S_ENDSWITH,
    B_TRUE, B_FALSE, V_NULL, I_U8, I_CONST, F_CONST, S_CONST, CALL, RETURN, IF, ELSE, CONTINUE, LONG_IF, LONG_JUMP,
    B_LOAD, I_LOAD, F_LOAD, S_LOAD, O_LOAD, A_LOAD, V_LOAD,
    B_STORE, I_STORE, F_STORE, S_STORE, O_STORE, A_STORE, V_STORE,
    B_POP, I_POP, F_POP, S_POP, O_POP, A_POP, V_POP,
    B_DUP, I_DUP, F_DUP, S_DUP, O_DUP, A_DUP, V_DUP,
    B_TO_V, I_TO_V, F_TO_V, S_TO_V, O_TO_V, A_TO_V,
    V_TO_B, V_TO_I, V_TO_F, V_TO_S, V_TO_O, V_TO_A,
    O_NEW, O_GET, O_SET, O_HAS, O_DEL, O_KEYS,
    A_NEW, A_LEN, A_GET, A_SET, A_PUSH_V, A_POP_V, A_SLICE, A_REMOVE_AT, A_INSERT_AT,
    V_TO_JSON, S_PARSE_JSON,
    AST_SYMBOL, AST_BLOCK, AST_FOR, AST_BREAK, AST_CONTINUE, AST_AS, AST_ELEMENT, AST_MEMBER,
}
