#!/usr/bin/env python3
"""Generates the C# structs and enumerations of the game-room message set from room.thrift.

Usage: python3 generate.py room.thrift OUTPUT_DIR

Reads the small subset of Thrift IDL the message set uses (enums, structs of optional fields,
base types, list<>, map<>, defaults of base and enum types, "///" doc lines) and writes one C#
file per definition. Every struct follows one pattern: a private field and a presence flag per
Thrift field, a write accessor that sets the flag, encoding of present fields only (and of
reference fields only when not null), decoding that skips unknown ids and mismatched wire types,
and a one-line text form listing every field in id order.
"""
import os
import re
import sys

BASE = {
    # idl type: (C# type, TType name, read call, write call, default literal)
    'bool': ('bool', 'Bool', 'ReadBoolAsync', 'WriteBoolAsync', 'false'),
    'i16': ('short', 'I16', 'ReadI16Async', 'WriteI16Async', '0'),
    'i32': ('int', 'I32', 'ReadI32Async', 'WriteI32Async', '0'),
    'i64': ('long', 'I64', 'ReadI64Async', 'WriteI64Async', '0'),
    'double': ('double', 'Double', 'ReadDoubleAsync', 'WriteDoubleAsync', '0'),
    'string': ('string', 'String', 'ReadStringAsync', 'WriteStringAsync', None),
    'binary': ('byte[]', 'String', 'ReadBinaryAsync', 'WriteBinaryAsync', None),
}

CS_KEYWORDS = set('''abstract as base bool break byte case catch char checked class const continue
decimal default delegate do double else enum event explicit extern false finally fixed float for
foreach goto if implicit in int interface internal is lock long namespace new null object operator
out override params private protected public readonly ref return sbyte sealed short sizeof
stackalloc static string struct switch this throw true try typeof uint ulong unchecked unsafe
ushort using virtual void volatile while'''.split())


def ident(name):
    return '@' + name if name in CS_KEYWORDS else name


def accessor(name):
    return name[0].upper() + name[1:]


class Enum:
    def __init__(self, name, doc):
        self.name, self.doc, self.values = name, doc, []


class Field:
    def __init__(self, fid, ftype, name, default, doc):
        self.id, self.type, self.name, self.default, self.doc = fid, ftype, name, default, doc


class Struct:
    def __init__(self, name, doc):
        self.name, self.doc, self.fields = name, doc, []


def parse(text):
    enums, structs, order = {}, {}, []
    doc = []
    tokens = []
    # Keep "///" lines as doc tokens; drop other comments.
    for line in text.splitlines():
        stripped = line.strip()
        if stripped.startswith('///'):
            tokens.append(('doc', stripped[3:].strip()))
            continue
        line = re.sub(r'//.*$', '', line)
        for tok in re.findall(r'[A-Za-z_][A-Za-z0-9_.]*|-?\d+|[{}<>,=:]', line):
            tokens.append(('tok', tok))
    i = 0

    def take_doc():
        nonlocal doc
        d, doc = doc, []
        return d

    while i < len(tokens):
        kind, tok = tokens[i]
        if kind == 'doc':
            doc.append(tok)
            i += 1
            continue
        if tok == 'namespace':
            i += 3
            continue
        if tok == 'enum':
            e = Enum(tokens[i + 1][1], take_doc())
            i += 3  # enum NAME {
            while tokens[i][1] != '}':
                if tokens[i][0] == 'doc':
                    doc.append(tokens[i][1])
                    i += 1
                    continue
                if tokens[i][1] == ',':
                    i += 1
                    continue
                vname = tokens[i][1]
                assert tokens[i + 1][1] == '=', vname
                e.values.append((vname, int(tokens[i + 2][1]), take_doc()))
                i += 3
            i += 1
            enums[e.name] = e
            order.append(e)
            continue
        if tok == 'struct':
            s = Struct(tokens[i + 1][1], take_doc())
            i += 3
            while tokens[i][1] != '}':
                if tokens[i][0] == 'doc':
                    doc.append(tokens[i][1])
                    i += 1
                    continue
                fid = int(tokens[i][1])
                assert tokens[i + 1][1] == ':' and tokens[i + 2][1] == 'optional', s.name
                i += 3
                ftype, i = parse_type(tokens, i)
                fname = tokens[i][1]
                i += 1
                default = None
                if i < len(tokens) and tokens[i][1] == '=':
                    default = tokens[i + 1][1]
                    i += 2
                s.fields.append(Field(fid, ftype, fname, default, take_doc()))
            i += 1
            ids = [f.id for f in s.fields]
            assert ids == sorted(ids) and len(set(ids)) == len(ids), s.name
            structs[s.name] = s
            order.append(s)
            continue
        raise SystemExit('unexpected token %r' % tok)
    return enums, structs, order


def parse_type(tokens, i):
    name = tokens[i][1]
    if name == 'list':
        assert tokens[i + 1][1] == '<'
        elem, i = parse_type(tokens, i + 2)
        assert tokens[i][1] == '>'
        return ('list', elem), i + 1
    if name == 'map':
        assert tokens[i + 1][1] == '<'
        key, i = parse_type(tokens, i + 2)
        assert tokens[i][1] == ','
        val, i = parse_type(tokens, i + 1)
        assert tokens[i][1] == '>'
        return ('map', key, val), i + 1
    return name, i + 1


class Gen:
    def __init__(self, enums, structs):
        self.enums, self.structs = enums, structs

    def cs_type(self, t):
        if isinstance(t, tuple):
            if t[0] == 'list':
                return 'List<%s>' % self.cs_type(t[1])
            return 'Dictionary<%s, %s>' % (self.cs_type(t[1]), self.cs_type(t[2]))
        if t in BASE:
            return BASE[t][0]
        if t in self.enums or t in self.structs:
            return t
        raise SystemExit('unknown type ' + t)

    def ttype(self, t):
        if isinstance(t, tuple):
            return 'List' if t[0] == 'list' else 'Map'
        if t in BASE:
            return BASE[t][1]
        if t in self.enums:
            return 'I32'
        return 'Struct'

    def is_ref(self, t):
        return isinstance(t, tuple) or t in ('string', 'binary') or t in self.structs

    def field_decl_type(self, t):
        cs = self.cs_type(t)
        return cs + '?' if self.is_ref(t) else cs

    def default_literal(self, f):
        if f.default is None:
            return None
        if f.type in self.enums:
            return f.default if '.' in f.default else '%s.%s' % (f.type, f.default)
        return f.default

    def read_value(self, t, target, out, indent, depth=0):
        """Emit statements that read a value of type t and assign it to target."""
        pad = ' ' * indent
        if isinstance(t, tuple):
            v = '_v%d' % depth
            if t[0] == 'list':
                hdr = '_list%d' % depth
                out.append('%svar %s = await iprot.ReadListBeginAsync(ct);' % (pad, hdr))
                out.append('%svar %s = new %s(RoomCodec.InitialCapacity(%s.Count));'
                           % (pad, v, self.cs_type(t), hdr))
                out.append('%sfor (var _i%d = 0; _i%d < %s.Count; ++_i%d)' % (pad, depth, depth, hdr, depth))
                out.append('%s{' % pad)
                e = '_e%d' % depth
                out.append('%s    %s %s;' % (pad, self.cs_type(t[1]), e))
                self.read_value(t[1], e, out, indent + 4, depth + 1)
                out.append('%s    %s.Add(%s);' % (pad, v, e))
                out.append('%s}' % pad)
                out.append('%sawait iprot.ReadListEndAsync(ct);' % pad)
            else:
                hdr = '_map%d' % depth
                out.append('%svar %s = await iprot.ReadMapBeginAsync(ct);' % (pad, hdr))
                out.append('%svar %s = new %s(RoomCodec.InitialCapacity(%s.Count));'
                           % (pad, v, self.cs_type(t), hdr))
                out.append('%sfor (var _i%d = 0; _i%d < %s.Count; ++_i%d)' % (pad, depth, depth, hdr, depth))
                out.append('%s{' % pad)
                k, e = '_k%d' % depth, '_e%d' % depth
                out.append('%s    %s %s;' % (pad, self.cs_type(t[1]), k))
                self.read_value(t[1], k, out, indent + 4, depth + 1)
                out.append('%s    %s %s;' % (pad, self.cs_type(t[2]), e))
                self.read_value(t[2], e, out, indent + 4, depth + 1)
                out.append('%s    %s[%s] = %s;' % (pad, v, k, e))
                out.append('%s}' % pad)
                out.append('%sawait iprot.ReadMapEndAsync(ct);' % pad)
            out.append('%s%s = %s;' % (pad, target, v))
        elif t in BASE:
            out.append('%s%s = await iprot.%s(ct);' % (pad, target, BASE[t][2]))
        elif t in self.enums:
            out.append('%s%s = (%s)await iprot.ReadI32Async(ct);' % (pad, target, t))
        else:
            s = '_s%d' % depth
            out.append('%svar %s = new %s();' % (pad, s, t))
            out.append('%sawait %s.ReadAsync(iprot, ct);' % (pad, s))
            out.append('%s%s = %s;' % (pad, target, s))

    def write_value(self, t, expr, out, indent, depth=0):
        """Emit statements that write expr; below depth 0 it is a container element that may be null."""
        pad = ' ' * indent
        if isinstance(t, tuple):
            if t[0] == 'list':
                out.append('%sawait oprot.WriteListBeginAsync(new TList(TType.%s, %s.Count), ct);'
                           % (pad, self.ttype(t[1]), expr))
                e = '_e%d' % depth
                out.append('%sforeach (var %s in %s)' % (pad, e, expr))
                out.append('%s{' % pad)
                self.write_value(t[1], e, out, indent + 4, depth + 1)
                out.append('%s}' % pad)
                out.append('%sawait oprot.WriteListEndAsync(ct);' % pad)
            else:
                out.append('%sawait oprot.WriteMapBeginAsync(new TMap(TType.%s, TType.%s, %s.Count), ct);'
                           % (pad, self.ttype(t[1]), self.ttype(t[2]), expr))
                e = '_kv%d' % depth
                out.append('%sforeach (var %s in %s)' % (pad, e, expr))
                out.append('%s{' % pad)
                self.write_value(t[1], e + '.Key', out, indent + 4, depth + 1)
                self.write_value(t[2], e + '.Value', out, indent + 4, depth + 1)
                out.append('%s}' % pad)
                out.append('%sawait oprot.WriteMapEndAsync(ct);' % pad)
        elif t in BASE:
            if t in ('string', 'binary') and depth > 0:
                # A null element of a container is written empty so the count stays true.
                out.append('%sawait oprot.%s(%s ?? %s, ct);'
                           % (pad, BASE[t][3], expr, '""' if t == 'string' else 'Array.Empty<byte>()'))
            else:
                out.append('%sawait oprot.%s(%s, ct);' % (pad, BASE[t][3], expr))
        elif t in self.enums:
            out.append('%sawait oprot.WriteI32Async((int)%s, ct);' % (pad, expr))
        elif depth > 0:
            # A null element of a container is written as an empty struct so the count stays true.
            out.append('%sawait (%s ?? new %s()).WriteAsync(oprot, ct);' % (pad, expr, t))
        else:
            out.append('%sawait %s.WriteAsync(oprot, ct);' % (pad, expr))

    def text_value(self, t, expr):
        if isinstance(t, tuple):
            return '%s == null ? "<null>" : "%s[" + %s.Count.ToString(CultureInfo.InvariantCulture) + "]"' % (
                expr, t[0], expr)
        if t == 'string':
            return expr
        if t == 'binary':
            return '%s == null ? "<null>" : "byte[" + %s.Length.ToString(CultureInfo.InvariantCulture) + "]"' % (
                expr, expr)
        if t == 'bool':
            return '%s ? "True" : "False"' % expr
        if t == 'double':
            return '%s.ToString("R", CultureInfo.InvariantCulture)' % expr
        if t in BASE:
            return '%s.ToString(CultureInfo.InvariantCulture)' % expr
        if t in self.enums:
            return '%s.ToString()' % expr
        return '%s == null ? "<null>" : %s.ToString()' % (expr, expr)

    def doc_lines(self, doc, pad):
        if not doc:
            return []
        text = ' '.join(doc).replace('&', '&amp;').replace('<', '&lt;').replace('>', '&gt;')
        return ['%s/// <summary>%s</summary>' % (pad, text)]

    def enum_file(self, e):
        out = HEADER[:]
        out += ['namespace Matgo.RoomProtocol;', '']
        out += self.doc_lines(e.doc, '')
        out.append('public enum %s' % e.name)
        out.append('{')
        for name, value, doc in e.values:
            out += self.doc_lines(doc, '    ')
            out.append('    %s = %d,' % (name, value))
        out.append('}')
        return '\n'.join(out) + '\n'

    def struct_file(self, s):
        out = HEADER[:]
        out += ['using System.Globalization;', 'using System.Text;', 'using Thrift.Protocol;',
                'using Thrift.Protocol.Entities;', 'using Thrift.Protocol.Utilities;', '',
                'namespace Matgo.RoomProtocol;', '']
        out += self.doc_lines(s.doc, '')
        out.append('public partial class %s : TBase' % s.name)
        out.append('{')
        for f in s.fields:
            out.append('    private %s _%s;' % (self.field_decl_type(f.type), f.name))
        if s.fields:
            out.append('    private Isset _isset;')
            out.append('')
        out.append('    /// <summary>Presence flags, one per field, set by the write accessors and by decoding.</summary>')
        out.append('    public Isset __isset => %s;' % ('_isset' if s.fields else 'default'))
        out.append('')
        for f in s.fields:
            out += self.doc_lines(f.doc, '    ')
            out.append('    public %s %s { get => _%s; set { _isset.%s = true; _%s = value; } }'
                       % (self.field_decl_type(f.type), accessor(f.name), f.name, ident(f.name), f.name))
        if s.fields:
            out.append('')
        out.append('    public struct Isset')
        out.append('    {')
        for f in s.fields:
            out.append('        public bool %s;' % ident(f.name))
        out.append('    }')
        out.append('')
        defaults = [(f, self.default_literal(f)) for f in s.fields if self.default_literal(f) is not None]
        out.append('    public %s()' % s.name)
        out.append('    {')
        for f, lit in defaults:
            out.append('        _%s = %s;' % (f.name, lit))
        out.append('    }')
        out.append('')
        out.append('    /// <summary>Decodes the struct from a protocol reader; errors are the runtime\'s.</summary>')
        out.append('    public void Read(TProtocol iprot) => ReadAsync(iprot, CancellationToken.None).GetAwaiter().GetResult();')
        out.append('')
        out.append('    /// <summary>Encodes the present fields to a protocol writer.</summary>')
        out.append('    public void Write(TProtocol oprot) => WriteAsync(oprot, CancellationToken.None).GetAwaiter().GetResult();')
        out.append('')
        # Read
        out.append('    public async Task ReadAsync(TProtocol iprot, CancellationToken ct = default)')
        out.append('    {')
        out.append('        iprot.IncrementRecursionDepth();')
        out.append('        try')
        out.append('        {')
        out.append('            await iprot.ReadStructBeginAsync(ct);')
        out.append('            while (true)')
        out.append('            {')
        out.append('                var field = await iprot.ReadFieldBeginAsync(ct);')
        out.append('                if (field.Type == TType.Stop) break;')
        if s.fields:
            out.append('                switch (field.ID)')
            out.append('                {')
            for f in s.fields:
                out.append('                    case %d:' % f.id)
                out.append('                        if (field.Type == TType.%s)' % self.ttype(f.type))
                out.append('                        {')
                body = []
                self.read_value(f.type, accessor(f.name), body, 28)
                out += body
                out.append('                        }')
                out.append('                        else')
                out.append('                        {')
                out.append('                            await TProtocolUtil.SkipAsync(iprot, field.Type, ct);')
                out.append('                        }')
                out.append('                        break;')
            out.append('                    default:')
            out.append('                        await TProtocolUtil.SkipAsync(iprot, field.Type, ct);')
            out.append('                        break;')
            out.append('                }')
        else:
            out.append('                await TProtocolUtil.SkipAsync(iprot, field.Type, ct);')
        out.append('                await iprot.ReadFieldEndAsync(ct);')
        out.append('            }')
        out.append('            await iprot.ReadStructEndAsync(ct);')
        out.append('        }')
        out.append('        finally')
        out.append('        {')
        out.append('            iprot.DecrementRecursionDepth();')
        out.append('        }')
        out.append('    }')
        out.append('')
        # Write
        out.append('    public async Task WriteAsync(TProtocol oprot, CancellationToken ct = default)')
        out.append('    {')
        out.append('        oprot.IncrementRecursionDepth();')
        out.append('        try')
        out.append('        {')
        out.append('            await oprot.WriteStructBeginAsync(new TStruct("%s"), ct);' % s.name)
        for f in s.fields:
            cond = '_isset.%s' % ident(f.name)
            if self.is_ref(f.type):
                cond += ' && _%s != null' % f.name
            out.append('            if (%s)' % cond)
            out.append('            {')
            out.append('                await oprot.WriteFieldBeginAsync(new TField("%s", TType.%s, %d), ct);'
                       % (f.name, self.ttype(f.type), f.id))
            body = []
            self.write_value(f.type, '_' + f.name, body, 16)
            out += body
            out.append('                await oprot.WriteFieldEndAsync(ct);')
            out.append('            }')
        out.append('            await oprot.WriteFieldStopAsync(ct);')
        out.append('            await oprot.WriteStructEndAsync(ct);')
        out.append('        }')
        out.append('        finally')
        out.append('        {')
        out.append('            oprot.DecrementRecursionDepth();')
        out.append('        }')
        out.append('    }')
        out.append('')
        # Text form
        out.append('    public override string ToString()')
        out.append('    {')
        out.append('        var sb = new StringBuilder("%s(");' % s.name)
        for n, f in enumerate(s.fields):
            label = ('' if n == 0 else ',') + accessor(f.name) + ': '
            out.append('        sb.Append("%s");' % label)
            out.append('        sb.Append(%s);' % self.text_value(f.type, '_' + f.name))
        out.append("        sb.Append(')');")
        out.append('        return sb.ToString();')
        out.append('    }')
        out.append('}')
        return '\n'.join(out) + '\n'


HEADER = [
    '// <auto-generated>',
    '// Generated by src/RoomProtocol/Idl/generate.py from room.thrift; edit the IDL and regenerate.',
    '// </auto-generated>',
    '#nullable enable',
    '',
]


def main():
    src, dst = sys.argv[1], sys.argv[2]
    enums, structs, order = parse(open(src, encoding='utf-8').read())
    gen = Gen(enums, structs)
    os.makedirs(dst, exist_ok=True)
    for old in os.listdir(dst):
        if old.endswith('.g.cs'):
            os.remove(os.path.join(dst, old))
    # Enums share one file; each struct has its own.
    enum_texts = []
    for d in order:
        if isinstance(d, Enum):
            enum_texts.append(gen.enum_file(d))
            continue
        with open(os.path.join(dst, d.name + '.g.cs'), 'w', encoding='utf-8', newline='\n') as fh:
            fh.write(gen.struct_file(d))
    if enum_texts:
        preamble = enum_texts[0][:enum_texts[0].index('public enum')]
        bodies = [t[t.index('public enum'):].rstrip('\n') for t in enum_texts]
        with open(os.path.join(dst, 'Enums.g.cs'), 'w', encoding='utf-8', newline='\n') as fh:
            fh.write(preamble + '\n\n'.join(bodies) + '\n')
    print('%d enums, %d structs' % (len(enums), len(structs)))


if __name__ == '__main__':
    main()
