/*
 * Builds a map from each outermost type of an assembly to the assembly's own types it mentions,
 * which the layering tests search for forbidden directions. Read walks the type definitions and
 * points the one shared Collector at the current owner's set, then hands it entity handles,
 * signatures and the tokens found in method bodies. The Collector works by side effect: the
 * metadata decoder calls back into it, own types are added to the current set, and the decoded
 * values themselves are null and dropped.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Architecture;

/// <summary>
/// Which of an assembly's own types each of its types names: in its base type, interfaces,
/// fields, method signatures and locals, and in the instructions of its method bodies (calls,
/// field reads, casts, new objects, tokens). Compiler-made types (closures, iterators, async
/// machines) count as the type that declared them. Read from the metadata, so nothing is loaded.
/// </summary>
public static class TypeReferences
{
    /// <summary>Full names of a type's outermost declaring type, and the full names of the assembly's own types it names.</summary>
    public static Dictionary<string, HashSet<string>> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var result = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var provider = new Collector(md);

        foreach (var handle in md.TypeDefinitions)
        {
            // A closure class nested in GameManager is credited to GameManager, so several
            // definitions may feed the same set.
            string owner = FullName(md, Outermost(md, handle));
            if (!result.TryGetValue(owner, out var named)) result[owner] = named = new HashSet<string>(StringComparer.Ordinal);
            // Must be set before anything of this type is decoded, since the provider adds names
            // to whichever set it holds.
            provider.Into = named;
            var type = md.GetTypeDefinition(handle);

            // Interfaces have no base type; AddEntity ignores the nil handle.
            provider.AddEntity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) provider.AddEntity(md.GetInterfaceImplementation(i).Interface);
            foreach (var g in type.GetGenericParameters())
                foreach (var c in md.GetGenericParameter(g).GetConstraints()) provider.AddEntity(md.GetGenericParameterConstraint(c).Type);
            foreach (var f in type.GetFields()) md.GetFieldDefinition(f).DecodeSignature(provider, null);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(provider, null);
                // Abstract, extern and delegate methods have no IL body to read.
                if (method.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                    md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
                Instructions(body.GetILReader(), provider);
            }
        }
        // Done last, because nested types and later methods can add the owner's own name at any
        // point of the walk.
        foreach (var (owner, named) in result) named.Remove(owner);
        return result;
    }

    /// <summary>
    /// Steps through the IL one opcode at a time. Each operand must be passed over by its exact
    /// size, or its leftover bytes would be read as opcodes and turn up false tokens.
    /// </summary>
    private static void Instructions(BlobReader il, Collector provider)
    {
        while (il.RemainingBytes > 0)
        {
            int value = il.ReadByte();
            // 0xFE opens a two-byte opcode: FE 01 becomes 0xFE01, which as a short is -511, the
            // form the keys of Operands take.
            if (value == 0xFE) value = 0xFE00 | il.ReadByte();
            var operand = Operands.TryGetValue((short)value, out var kind) ? kind : OperandType.InlineNone;
            switch (operand)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    // A token is four bytes, with the table in the top byte and the row below it:
                    // 0x06000001 is the first method definition.
                    provider.AddEntity(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSwitch:
                    int n = il.ReadInt32();
                    // The count is followed by that many four-byte targets: 3 cases skip 12 bytes.
                    il.Offset += 4 * n;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                // ShortInlineR belongs here because it holds a four-byte float, despite its name.
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineSig or OperandType.InlineString or OperandType.ShortInlineR:
                    il.Offset += 4;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
            }
        }
    }

    /// <summary>
    /// Built once by reflection over the static fields of OpCodes, so operand kinds come from the
    /// runtime library instead of a hand-kept list.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
        .Select(f => f.GetValue(null)).OfType<OpCode>().ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Climbs until a type has no declaring type; a top-level type is returned as it came.
    /// </summary>
    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        for (var declaring = md.GetTypeDefinition(handle).GetDeclaringType(); !declaring.IsNil; declaring = md.GetTypeDefinition(handle).GetDeclaringType())
            handle = declaring;
        return handle;
    }

    /// <summary>
    /// Nested types carry no namespace of their own in metadata, so callers pass the outermost
    /// type; an empty namespace yields the bare name.
    /// </summary>
    private static string FullName(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        string ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? md.GetString(type.Name) : ns + "." + md.GetString(type.Name);
    }

    /// <summary>Collects the assembly's own types out of signatures and member tokens.</summary>
    private sealed class Collector : ISignatureTypeProvider<object?, object?>
    {
        private readonly MetadataReader md;

        public Collector(MetadataReader md) => this.md = md;

        public HashSet<string> Into { get; set; } = new();

        /// <summary>
        /// Follows a handle down to type definitions. Kinds without a case, such as a reference to
        /// another assembly's type, add nothing.
        /// </summary>
        public void AddEntity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                {
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Add(method.GetDeclaringType());
                    method.DecodeSignature(this, null);
                    break;
                }
                case HandleKind.FieldDefinition:
                {
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    Add(field.GetDeclaringType());
                    field.DecodeSignature(this, null);
                    break;
                }
                case HandleKind.MemberReference:
                {
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be an instance of a generic type, which can name the
                    // assembly's own types as arguments even when the generic itself comes from
                    // elsewhere.
                    AddEntity(member.Parent);
                    // Field and method signatures differ in layout, and the wrong decoder throws.
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                }
                case HandleKind.MethodSpecification:
                {
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    AddEntity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                }
            }
        }

        private void Add(TypeDefinitionHandle handle)
        {
            if (!handle.IsNil) Into.Add(FullName(md, Outermost(md, handle)));
        }

        /// <summary>
        /// The decoder calls this for own types at any depth: for a list of arrays of Foo it
        /// arrives with Foo, before the array and generic callbacks run.
        /// </summary>
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Add(handle);
            return null;
        }

        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;

        public object? GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return null;
        }

        /// <summary>
        /// The element and argument types these wrap have already been through the callbacks above,
        /// so null is enough; nothing reads the value.
        /// </summary>
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
    }
}
