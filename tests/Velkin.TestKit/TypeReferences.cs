/*
 * Maps each outermost type of a compiled assembly to the outermost types of that same assembly it
 * depends on, working from metadata tables and IL bytes. Read opens the file, and ReadAll goes
 * through the type definitions, pointing collector.into at the owner's set before Visit walks that
 * type. Visit sends handles to Entity and signatures to the metadata decoder, which calls back
 * into Collector; both routes end in OuterName and add to the current set. That set is shared
 * state, so into must be switched before a Visit, and an instance handles one type at a time.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Velkin.TestKit;

/// <summary>
/// Which types of an assembly each of its types uses, read from the compiled metadata: base types,
/// interfaces, fields, signatures, attributes, locals and every type, field and method token in the IL.
/// Compiler-made nested types (lambdas, iterators) count as their outer type.
/// </summary>
public sealed class TypeReferences
{
    /// <summary>
    /// Operand kinds by opcode value, taken from the fields of OpCodes, so Body knows how many
    /// bytes follow an instruction. Two-byte opcodes have negative keys: ceq is FE 01, stored as
    /// the short 0xFE01, which is -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    private readonly MetadataReader md;
    private readonly PEReader pe;
    private readonly Collector collector;

    private TypeReferences(PEReader pe)
    {
        this.pe = pe;
        md = pe.GetMetadataReader();
        collector = new Collector(this);
    }

    /// <summary>For every outermost type by full name, the full names of the outermost types it uses.</summary>
    public static Dictionary<string, HashSet<string>> Read(string assemblyPath)
    {
        // The metadata reader looks into memory that the PEReader owns, so the walk has to finish
        // before these are disposed. The result holds plain strings and outlives them.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        return new TypeReferences(pe).ReadAll();
    }

    private Dictionary<string, HashSet<string>> ReadAll()
    {
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var handle in md.TypeDefinitions)
        {
            string owner = OuterName(handle);
            // Nested types have rows of their own in TypeDefinitions, so an owner can come up
            // several times; its set is then reused and the uses of its nested types are merged
            // into it.
            if (!uses.TryGetValue(owner, out var set)) uses[owner] = set = new HashSet<string>(StringComparer.Ordinal);
            collector.into = set;
            Visit(handle);
        }
        // Uses inside a type, or between it and its nested types, are recorded under the owner's
        // own name; they are dropped here, once the sets are complete.
        foreach (var (owner, set) in uses) set.Remove(owner);
        return uses;
    }

    private void Visit(TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        Entity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
        Attributes(type.GetCustomAttributes());
        foreach (var g in type.GetGenericParameters()) GenericParameter(g);
        foreach (var f in type.GetFields())
        {
            var field = md.GetFieldDefinition(f);
            field.DecodeSignature(collector, null);
            Attributes(field.GetCustomAttributes());
        }
        // A property's type is not read here: its accessors are among the type's methods below,
        // and their signatures name it.
        foreach (var p in type.GetProperties()) Attributes(md.GetPropertyDefinition(p).GetCustomAttributes());
        foreach (var e in type.GetEvents()) Entity(md.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods())
        {
            var method = md.GetMethodDefinition(m);
            method.DecodeSignature(collector, null);
            Attributes(method.GetCustomAttributes());
            foreach (var g in method.GetGenericParameters()) GenericParameter(g);
            // Abstract and extern methods have address 0 and no IL to read.
            if (method.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(method.RelativeVirtualAddress));
        }
    }

    private void GenericParameter(GenericParameterHandle handle)
    {
        foreach (var c in md.GetGenericParameter(handle).GetConstraints()) Entity(md.GetGenericParameterConstraint(c).Type);
    }

    /// <summary>
    /// An attribute is recorded through its constructor, whose declaring type is the attribute
    /// class. One defined in another assembly therefore adds nothing.
    /// </summary>
    private void Attributes(CustomAttributeHandleCollection attributes)
    {
        foreach (var a in attributes) Entity(md.GetCustomAttribute(a).Constructor);
    }

    /// <summary>
    /// Steps through the IL one instruction at a time. Each operand must be consumed at its exact
    /// size, or the next operand byte would be taken for an opcode and the rest of the method
    /// misread. An opcode absent from OperandTypes throws.
    /// </summary>
    private void Body(MethodBodyBlock body)
    {
        if (!body.LocalSignature.IsNil)
            md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collector, null);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE introduces a two-byte opcode. The unchecked cast yields the same negative short
            // as OpCode.Value, so the lookup matches.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (OperandTypes[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                case OperandType.InlineVar: il.ReadInt16(); break;
                case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                // A count, then that many four-byte branch targets: a switch with 3 targets takes
                // 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch:
                    int n = il.ReadInt32();
                    for (int i = 0; i < n; i++) il.ReadInt32();
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                    Token(il.ReadInt32());
                    break;
                // The remaining kinds take four bytes: long branches, int and float constants, and
                // string tokens, which name no type.
                default: il.ReadInt32(); break;
            }
        }
    }

    private void Token(int token)
    {
        var handle = MetadataTokens.EntityHandle(token);
        // The operand of calli is a bare method signature with no declaring type, a kind Entity
        // has no case for, so it is decoded here.
        if (handle.Kind == HandleKind.StandaloneSignature)
        {
            md.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(collector, null);
            return;
        }
        Entity(handle);
    }

    /// <summary>
    /// Adds what a handle names to the current set, recursing until it reaches definitions of this
    /// assembly. A TypeReference, which points to another assembly, matches no case and is ignored.
    /// A nil handle, such as the base type of an interface, is ignored too.
    /// </summary>
    internal void Entity(EntityHandle handle)
    {
        if (handle.IsNil) return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition: collector.into.Add(OuterName((TypeDefinitionHandle)handle)); break;
            case HandleKind.TypeSpecification: md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(collector, null); break;
            case HandleKind.FieldDefinition: collector.into.Add(OuterName(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType())); break;
            case HandleKind.MethodDefinition: collector.into.Add(OuterName(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType())); break;
            // Members of generic instances come this way even when the type is defined here: for
            // Foo<Bar>.Run the parent is a type specification, which yields both Foo and Bar.
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)handle);
                Entity(member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(collector, null);
                else member.DecodeFieldSignature(collector, null);
                break;
            // A generic method call: the method gives its declaring type, and the signature gives
            // the type arguments, such as Bar in Make<Bar>().
            case HandleKind.MethodSpecification:
                var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                Entity(spec.Method);
                spec.DecodeSignature(collector, null);
                break;
        }
    }

    private string OuterName(TypeDefinitionHandle handle)
    {
        // Climbs to the outermost type before reading the name, because a nested type's own row
        // carries no namespace. Generic names keep their arity suffix, as in Foo`1.
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
        string ns = md.GetString(type.Namespace);
        string name = md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Records every type of this assembly a signature names.</summary>
    private sealed class Collector(TypeReferences owner) : ISignatureTypeProvider<object?, object?>
    {
        public HashSet<string> into = new();

        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            owner.Entity(handle);
            return null;
        }

        public object? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            owner.Entity(handle);
            return null;
        }

        /// <summary>
        /// Types of other assemblies are dropped, yet their arguments still count: for
        /// List&lt;Foo&gt; the decoder also reports Foo through GetTypeFromDefinition.
        /// </summary>
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        /// <summary>
        /// The composite callbacks have nothing to add, since the decoder has already visited the
        /// element types: Foo[] first reports Foo, then calls this with its null result. Null
        /// serves throughout because only the additions to into matter.
        /// </summary>
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
    }
}
